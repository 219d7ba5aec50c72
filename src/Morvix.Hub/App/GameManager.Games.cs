using Morvix.Engine.Platform;
using Morvix.Hub.Menu.Games;

namespace Morvix.Hub.App;

public sealed partial class GameManager
{
    private LocalGameServers? gameServers;

    /// <summary>The web games' local servers, kept for the whole run; the platform stops them at quit.</summary>
    public LocalGameServers GameServers => gameServers ??= new LocalGameServers(Host.Services.Get<IStaticFileServerFactory>());
}
