using Morvix.Engine.Platform;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// The local servers of the web games, one per game for the whole run, kept by the application object
/// so that the loaders of a later menu scene reuse them instead of starting a second one.
/// Used on the main thread only.
/// </summary>
public sealed class LocalGameServers(IStaticFileServerFactory factory)
{
    private readonly Dictionary<string, IStaticFileServer> servers = [];

    /// <summary>The server kept for <paramref name="game"/>, or null.</summary>
    public IStaticFileServer? For(string game) => servers.GetValueOrDefault(game);

    public Task<IStaticFileServer> Start(int port, string root) => factory.StartAsync(port, root);

    public void Keep(string game, IStaticFileServer server) => servers[game] = server;
}
