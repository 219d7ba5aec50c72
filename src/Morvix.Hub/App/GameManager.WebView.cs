using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.WebView;

namespace Morvix.Hub.App;

// The in-app web page viewer (Scripts/WebView/WebPageViewer.cs does the work).
public sealed partial class GameManager
{
    /// <summary>The current web view, or none; cleared when the viewer closes.</summary>
    public WebPageView? webView;

    private WebPageViewer? webPageViewer;

    /// <summary>
    /// Shows <paramref name="Url"/> over the whole hub, as a task for the caller to start on its own object:
    /// <c>StartTask(GameManager.Instance.OpenWebPage(StaticStrings.BASE_URL + "about-us?webview=true"))</c>.
    /// <paramref name="onClose"/> runs when the player leaves the page.
    /// </summary>
    public IEnumerator<Wait> OpenWebPage(string Url, Action? onClose = null) =>
        (webPageViewer ??= CreateWebPageViewer()).OpenWebPage(Url, onClose);

    private WebPageViewer CreateWebPageViewer()
    {
        var folders = Host.Services.Get<IAppFolders>();
        return new WebPageViewer(Host, new WebViewerContext
        {
            Factory = Host.Services.Get<IWebViewFactory>(),
            Browser = Host.Services.Get<ISystemBrowser>(),
            // The server in use, so a development build keeps its own server's pages inside too.
            AllowedHost = new Uri(StaticStrings.BASE_URL).Host,
            CacheFolder = folders.CachePath,
            AssetsFolder = folders.AssetsPath,
            GetCurrent = () => webView,
            SetCurrent = view => webView = view,
            ShowError = ShowPlainMessage,
            Log = Log,
            Http = Http,
        });
    }

    /// <summary>A notice in the dialog window; before the UI services are there, only the log has it.</summary>
    private void ShowPlainMessage(string message)
    {
        if (uiManager.Exists()) uiManager.ShowDialogueWindow("Web page", message, null, confirmButtonText: "OK");
        else Log.LogWarning("{Message}", message);
    }
}
