/*
 * Opens two pages through GameManager.OpenWebPage, one on a scripted local server and one on
 * another loopback address, and checks where each ends up. InitializeAsync starts the server,
 * registers folders, system browser and web view on the engine, and only then starts the hub. The
 * browser works outside the frame loop, so the test keeps stepping frames while it waits for a log
 * line or a callback.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.WebView;

/// <summary>The application object's web view on headless Chromium: the server in use is the allowed host.</summary>
public sealed class GameManagerWebViewTests : IAsyncLifetime
{
    /// <summary>
    /// The hub is created unstarted because the platform services must be on the engine before
    /// HubApp.Start runs.
    /// </summary>
    private readonly TestHub hub = new(start: false);
    private readonly RecordingSystemBrowser browser = new();
    private ScriptedServer server = null!;

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        var engine = hub.Host.Engine;
        var folders = new DesktopFolders(Path.Combine(hub.Folder, "data"), Path.Combine(hub.Folder, "cache"), Path.Combine(hub.Folder, "assets"));
        engine.Services.Add<IAppFolders>(folders);
        engine.Services.Add<ISystemBrowser>(browser);
        WebViewPlatform.Register(engine, new ChromiumWebViewOptions { CacheFolder = folders.CachePath, Headless = true });
        HubApp.Start(engine, new HubOptions());
    }

    [Fact]
    public async Task A_page_of_the_server_in_use_stays_and_a_page_elsewhere_goes_to_the_system_browser()
    {
        // Past the splash: a scene change would remove the page.
        Assert.True(hub.Host.RunUntil(() => hub.SceneName == "LoginScene"));
        // The base address must be set before a page is opened, since its host decides which pages
        // may stay in the app.
        StaticStrings.SetBaseURL(server.BaseUrl);
        server.Answer("privacy-policy", "{}");
        var page = StaticStrings.BASE_URL + "privacy-policy?webview=true";
        var caller = hub.AddCaller();

        caller.StartTask(hub.GameManager.OpenWebPage(page));
        Assert.True(await hub.Host.RunUntilAsync(() => hub.Host.Logs.Contains(LogLevel.Information, "WebView loaded: " + page)));
        Assert.NotNull(hub.GameManager.webView);
        Assert.Empty(browser.Opened);

        // Another host on loopback: refused at once, nothing leaves the machine.
        var elsewhere = "http://127.0.0.2:9/page";
        var closed = false;
        // The callback also runs when the page is handed to the system browser, so it serves as
        // the signal that the request is finished.
        caller.StartTask(hub.GameManager.OpenWebPage(elsewhere, () => closed = true));
        Assert.True(await hub.Host.RunUntilAsync(() => closed));

        Assert.Equal([elsewhere], browser.Opened);
        Assert.Null(hub.GameManager.webView);
    }

    public async Task DisposeAsync()
    {
        // The engine quits first and the server stops last, so the server outlives the application
        // that talks to it.
        hub.Host.Engine.Quit();
        hub.Dispose();
        await server.DisposeAsync();
    }
}
