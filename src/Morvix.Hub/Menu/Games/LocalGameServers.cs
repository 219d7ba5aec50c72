using Morvix.Engine.Platform;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// The local servers of the web games, one per game for the whole run, kept by the application object
/// so that the loaders of a later menu scene reuse them instead of starting a second one.
/// Used on the main thread only.
/// </summary>
public sealed class LocalGameServers(IStaticFileServerFactory factory)
{
    private readonly Dictionary<int, IStaticFileServer> servers = [];

    /// <summary>The server kept for the game of <paramref name="gamePort"/>, or null.</summary>
    public IStaticFileServer? For(int gamePort) => servers.GetValueOrDefault(gamePort);

    public Task<IStaticFileServer> Start(int gamePort, string root) => factory.StartAsync(gamePort, root);

    public void Keep(int gamePort, IStaticFileServer server) => servers[gamePort] = server;
}
