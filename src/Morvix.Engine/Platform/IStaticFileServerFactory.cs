namespace Morvix.Engine.Platform;

/// <summary>Starts HTTP servers that serve a local folder as static files on the loopback interface.</summary>
public interface IStaticFileServerFactory
{
    /// <summary>
    /// Starts a server for <paramref name="root"/> on <paramref name="port"/>, or on a free loopback port
    /// when another program holds that one (<see cref="IStaticFileServer.Port"/> tells which).
    /// Port 0 asks for any free port. The task fails when no port can be bound.
    /// </summary>
    Task<IStaticFileServer> StartAsync(int port, string root, CancellationToken cancellationToken = default);
}
