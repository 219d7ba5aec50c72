using Microsoft.Extensions.Logging;
using Morvix.Desktop.DeepLinks;
using Morvix.Desktop.Platform;
using Morvix.Desktop.SystemBrowser;
using Morvix.Desktop.WebView;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Raylib_cs;

namespace Morvix.Desktop;

/// <summary>Registers every desktop service the hub needs on an engine host.</summary>
public static class HubServices
{
    public static void Register(EngineHost host, DeepLinkSettings links)
    {
        var logging = host.LoggerFactory;
        // The channel first: a second process started now must find this hub, not start another.
        DeepLinkChannel.Start(host, links);
        DesktopPlatform.Register(host);
        host.Services.Add<ISystemBrowser>(new SystemBrowserOpener(logging.CreateLogger<SystemBrowserOpener>()));
        WebViewPlatform.Register(host, new ChromiumWebViewOptions
        {
            CacheFolder = host.Services.Get<IAppFolders>().CachePath,
            // Called on the main thread when a page opens: the web view covers the hub's window.
            HubWindow = () =>
            {
                var at = Raylib.GetWindowPosition();
                return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            },
        });
        // Registering the link scheme with the desktop touches files and runs xdg-mime: off the start path.
        _ = Task.Run(() => DeepLinkRegistration.RegisterForCurrentUser(links, logging.CreateLogger("DeepLinks")));
    }
}
