/*
 * Asks for a web page on a machine where the browser cannot be started and reads the dialog that
 * results. The hub is already in the login scene when the web view is registered, and the request
 * then fails in the background while frames are stepped. Afterwards no web view may be left and
 * the scene must be unchanged.
 */
using Morvix.Desktop.Platform;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;
using Morvix.Engine.UI;
using Morvix.Hub.Tests.UiServices;
using Morvix.Hub.WebView;

namespace Morvix.Hub.Tests.WebView;

/// <summary>Without a browser the player reads why in the dialog window, and the hub goes on.</summary>
public sealed class NoBrowserDialogTests : IDisposable
{
    private readonly UiHub ui = new();

    [Fact]
    public async Task The_dialog_window_says_plainly_that_no_browser_could_be_started()
    {
        ui.GoToLogin();
        var engine = ui.Hub.Host.Engine;
        var folders = new DesktopFolders(Path.Combine(ui.Hub.Folder, "data"), Path.Combine(ui.Hub.Folder, "cache"), Path.Combine(ui.Hub.Folder, "assets"));
        engine.Services.Add<IAppFolders>(folders);
        engine.Services.Add<ISystemBrowser>(new RecordingSystemBrowser());
        // The executable path names a file that is not in the hub's own folder, so the start fails
        // even where a browser is installed.
        WebViewPlatform.Register(engine, new ChromiumWebViewOptions
        {
            CacheFolder = folders.CachePath,
            Headless = true,
            ExecutablePath = Path.Combine(ui.Hub.Folder, "no-browser-here"),
        });

        ui.Hub.AddCaller().StartTask(ui.Hub.GameManager.OpenWebPage("https://api.morvix.example/privacy-policy?webview=true"));

        // The null check matters here, because the dialog object may not exist until the failure
        // has been reported.
        Assert.True(await ui.Hub.Host.RunUntilAsync(() => ui.UI.dialogueObject?.ActiveInHierarchy == true));
        var description = ui.Driver.Find("Canvas/DialogueWindow/Window/Description")!.GetBehaviour<Label>()!.Text;
        Assert.Equal(WebPageViewer.NoBrowserMessage, description);
        Assert.Null(ui.Hub.GameManager.webView);
        Assert.Equal("LoginScene", ui.Hub.SceneName);
    }

    public void Dispose()
    {
        ui.Hub.Host.Engine.Quit();
        ui.Dispose();
    }
}
