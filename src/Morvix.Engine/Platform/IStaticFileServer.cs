using System.Net;

namespace Morvix.Engine.Platform;

/// <summary>
/// A running static file server. It answers only for the host names "localhost" and "127.0.0.1" and
/// never hands out a file outside <see cref="Root"/>.
/// </summary>
public interface IStaticFileServer : IAsyncDisposable
{
    /// <summary>The port really listened on.</summary>
    int Port { get; }

    /// <summary>The folder served; setting it serves another folder from the next request on.</summary>
    string Root { get; set; }

    /// <summary>The addresses the server is bound to.</summary>
    IReadOnlyList<IPEndPoint> Endpoints { get; }
}
