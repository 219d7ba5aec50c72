/*
 * Plays both hosted games through a real headless browser, with a guest signed in at the real
 * server. Setup registers the web view on the engine, signs the guest in and opens the menu. Each
 * test then clicks a play button, waits for the log line that reports the loaded page, sends the
 * page on to the farewell address and checks which screen is left.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>A guest plays from the game screen in headless Chromium: the page comes from the local server, and leaving it returns.</summary>
public sealed class GamePagesTests : IAsyncLifetime
{
    /// <summary>
    /// With recording off, the hub adds no web view factory, leaving the place to the Chromium one
    /// registered during setup.
    /// </summary>
    private readonly GamesHub hub = new(recordPages: false);
    private RealServer server = null!;

    public async Task InitializeAsync()
    {
        server = await RealServer.StartAsync();
        var engine = hub.Menu.Hub.Host.Engine;
        WebViewPlatform.Register(engine, new ChromiumWebViewOptions
        {
            CacheFolder = engine.Services.Get<IAppFolders>().CachePath,
            Headless = true,
        });
        var (access, refresh, userId) = await server.SignInGuestAsync();
        await hub.OpenAsync(server.BaseUrl, access, refresh, userId);
    }

    public async Task DisposeAsync()
    {
        // The engine quits first, while the hub and the server the page may still talk to exist.
        hub.Menu.Hub.Host.Engine.Quit();
        hub.Dispose();
        await server.DisposeAsync();
    }

    // The port is known once the loader has its server.
    private Task<bool> UntilLoadedAsync(Func<string> start) => hub.Menu.Hub.Host.RunUntilAsync(() =>
        hub.Logged("WebView loaded: ").Any(m => m.StartsWith("WebView loaded: " + start(), StringComparison.Ordinal)), 40);

    /// <summary>
    /// Needs an open page, as webView is null otherwise; the result is true once the game has
    /// dropped its web view.
    /// </summary>
    private Task<bool> LeavePageAsync()
    {
        // As a game ends: on to the server's farewell page.
        hub.Menu.Game.webView!.View.EvaluateScript($"location.href = '{server.BaseUrl}thankyou-quit'");
        return hub.Menu.Hub.Host.RunUntilAsync(() => hub.Menu.Game.webView == null, 40);
    }

    [Fact]
    public async Task The_Ludo_token_button_opens_the_hosted_game_and_leaving_it_returns_to_the_game_screen()
    {
        hub.Menu.Ui.Driver.Click("Canvas/Screens/GameScreen/TokenTabPanel/LudoCard/PlayButton");

        // The log masks the key as ***, so the expected address does too. Until the loader has a
        // server the port is empty and the text matches no line.
        Assert.True(await UntilLoadedAsync(() => $"http://localhost:{hub.Ludo.server?.Port}/index.html?player_id=***&subscription_id=ludo-token"));
        Assert.True(await LeavePageAsync());
        Assert.True(hub.Menu.Menu.GameScreen.ActiveSelf);
        Assert.False(hub.Menu.Menu.LeaderboardPanel.Object.ActiveSelf);
        Assert.Empty(hub.Menu.Browser.Opened);
        hub.Menu.Hub.AssertNoLogLineContains(hub.Ludo.UserToken);
    }

    [Fact]
    public async Task The_math_button_leads_through_the_leaderboard_to_the_game_and_back_to_the_leaderboard()
    {
        hub.Menu.Ui.Driver.Click("Canvas/Screens/GameScreen/TokenTabPanel/MathCard/PlayButton");
        Assert.True(hub.Menu.Menu.LeaderboardPanel.Object.ActiveSelf);
        // The board's own request holds the loading overlay over the panel until it is answered.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => !hub.Menu.LoadingShown, 20));
        // Click returns the object that was hit, so the name proves that the button took it and
        // not an overlay above.
        Assert.Equal("PlayButton", hub.Menu.Ui.Driver.Click("Canvas/LeaderboardPanel/Panel/PlayButton")?.Name);

        Assert.True(await UntilLoadedAsync(() => $"http://localhost:{hub.Math.server?.Port}/index.html?token=***&name="));
        // Hidden by hand, so that the last check passes only if leaving the page shows the panel
        // again.
        hub.Menu.Menu.LeaderboardPanel.Object.SetActive(false);
        Assert.True(await LeavePageAsync());
        Assert.True(hub.Menu.Menu.LeaderboardPanel.Object.ActiveSelf);
        Assert.Empty(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));
    }
}
