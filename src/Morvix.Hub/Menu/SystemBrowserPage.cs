using Microsoft.Extensions.Logging;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Menu;

/// <summary>Opens a page in the player's own browser; when none takes it, the player is told so.</summary>
public static class SystemBrowserPage
{
    public static void Open(EngineHost host, ILogger log, string url)
    {
        if (host.Services.TryGet<ISystemBrowser>() is { } browser && browser.Open(url)) return;
        log.LogWarning("The page could not be opened in the system browser: {Page}", url);
        GameManager.Instance?.uiManager?.ShowToast(LoginSceneManager.NoBrowserToast);
    }
}
