/*
 * Opens the menu through a MenuHub and steps its host until either the daily reward panel or the
 * update panel appears. The tests with RealServer sign a guest in first and pass the tokens on,
 * while the scripted ones fix the version or the name in the answers. Opening does not run a
 * frame, so what the menu shows can be checked only after the host has stepped. xUnit builds a new
 * instance for each test case, so the hub is not shared between them.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.Menu;

namespace Morvix.Hub.Tests.Menu;

/// <summary>The menu's start-up against the real server, and its version rule against scripted answers.</summary>
public sealed class MenuStartupTests : IDisposable
{
    private readonly MenuHub hub = new();

    public void Dispose() => hub.Dispose();

    [Fact]
    public async Task With_the_same_version_the_menu_shows_the_guest_with_avatar_and_balances_from_the_real_server()
    {
        await using var server = await RealServer.StartAsync();
        var (access, refresh, userId) = await server.SignInGuestAsync();
        hub.Open(server.BaseUrl, access, refresh, userId);

        // The loading overlay and the menu's registration with the game manager are checked after
        // these first frames, because Open returns before any has run.
        hub.Hub.Host.StepFrames();
        Assert.True(hub.LoadingShown);
        Assert.Same(hub.Menu, hub.Game.menuScreenManager);
        Assert.True(await hub.UntilReadyAsync());

        var menu = hub.Menu;
        Assert.False(menu.UpdatePanel.ActiveSelf);
        Assert.False(hub.LoadingShown);
        Assert.Equal("1.0.0", hub.Game.gameSettings!.Version);
        var user = hub.Game.userDetails!;
        Assert.False(string.IsNullOrEmpty(user.Name));
        // The header holds at most 20 characters. Math.Min keeps the range inside a shorter name,
        // where ..20 would throw.
        Assert.Equal(user.Name![..Math.Min(20, user.Name.Length)], menu.NameText.Text);
        // Balances and avatar are waited for separately, because the daily reward panel being up
        // does not promise that they have arrived.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => menu.TokenText.Text == "100" && menu.CoinText.Text == "0"));
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => menu.AvatarImage.Sprite != null));
        Assert.True(menu.GameScreen.ActiveSelf);
        Assert.Empty(hub.Hub.Host.Logs.Messages(LogLevel.Error));
        // Neither token of the sign-in may end up in a log line.
        hub.Hub.AssertNoLogLineContains(access, refresh);
    }

    /// <summary>
    /// Versions must match "1.0.0" exactly: a higher number, an extra part, a prefix, a trailing
    /// space and a missing value all count as another version.
    /// </summary>
    [Theory]
    [InlineData("1.0.1")]
    [InlineData("1.0.0.1")]
    [InlineData("v1.0.0")]
    [InlineData("1.0.0 ")]
    [InlineData(null)]
    public async Task Another_or_a_missing_version_stops_at_the_update_panel_and_fetches_nothing_more(string? version)
    {
        await using var server = await ScriptedServer.StartAsync();
        // Player and balance answers are ready on purpose, so a menu that went on past the version
        // check would get them and fail the assertions below.
        server.GameDetails(version).UserDetails().Balances(1, 1);
        hub.Open(server.BaseUrl);

        var menu = hub.Menu;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => menu.UpdatePanel.ActiveSelf));
        // Ten more seconds give a wrong follow-up request time to show, and let the daily notice
        // appear for the last assertion.
        hub.Hub.Host.RunFor(10);

        var panel = menu.UpdatePanel.GetBehaviour<UpdatePanel>()!;
        // A null version joins as empty text, which leaves two spaces between "Version" and "is".
        Assert.Equal("New version available! \nVersion " + version + " is now available. \nClick the button below to update the application.",
            panel.updateText.Text);
        Assert.Equal("https://example.invalid/new", panel.updateURL);
        Assert.False(hub.LoadingShown);
        Assert.False(menu.DailyRewardPanel.ActiveSelf);
        Assert.Null(hub.Game.userDetails);
        // The whole request list is compared, so a second try for the game details would fail here
        // as well.
        Assert.Equal([MenuScript.Details], server.Requests.Select(r => r.Path));
        Assert.Contains("New Version Found, New Base URL: https://example.invalid/new", hub.Hub.Host.Logs.Messages(LogLevel.Information));

        panel.OnUpdateButtonClicked();
        Assert.Equal(["https://example.invalid/new"], hub.Browser.Opened);
        // The daily notice comes over the update panel too.
        Assert.Equal(MenuSceneManager.NoticeTitle, hub.DialogTitle);
    }

    [Fact]
    public async Task The_real_server_with_another_version_raises_the_update_panel()
    {
        // The override replaces the server's own version setting, so the mismatch comes from a
        // real answer.
        await using var server = await RealServer.StartAsync(new Dictionary<string, string?> { ["Game:Version"] = "2.0.0" });
        var (access, refresh, userId) = await server.SignInGuestAsync();
        hub.Open(server.BaseUrl, access, refresh, userId);

        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.UpdatePanel.ActiveSelf));
        Assert.Contains("Version 2.0.0 is now available.", hub.Menu.UpdatePanel.GetBehaviour<UpdatePanel>()!.updateText.Text);
    }

    /// <summary>
    /// The first name has 25 letters and is cut after the 20th, "t". A missing name becomes "User",
    /// but an empty one stays empty.
    /// </summary>
    [Theory]
    [InlineData("Abcdefghijklmnopqrstuvwxy", "Abcdefghijklmnopqrst")]
    [InlineData("Short", "Short")]
    [InlineData(null, "User")]
    [InlineData("", "")]
    public async Task The_header_shows_the_name_cut_to_20_or_User(string? name, string shown)
    {
        await using var server = await ScriptedServer.StartAsync();
        server.StartUp(name);
        hub.Open(server.BaseUrl);

        Assert.True(await hub.UntilReadyAsync());

        Assert.Equal(shown, hub.Menu.NameText.Text);
    }
}
