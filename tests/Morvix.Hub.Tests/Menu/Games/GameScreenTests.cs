
/*
 * Clicks through the game screen by canvas path and checks what each tap starts, refuses or shows.
 * OpenAsync scripts the costs and balances, opens the menu and only then adds the Ludo key and
 * file, which are needed first when a match starts. Outcomes are read from three places: the
 * requests the scripted server received, the dialog title and the active state of the panels.
 */
namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>The game screen as a player taps it: tabs, the balance checks, chess and the math button.</summary>
public sealed class GameScreenTests : IAsyncLifetime
{
    private const string Tokens = "Canvas/Screens/GameScreen/TokenTabPanel";
    private const string Coins = "Canvas/Screens/GameScreen/CoinTabPanel";

    private readonly GamesHub hub = new();
    private ScriptedServer server = null!;

    public async Task InitializeAsync() => server = await ScriptedServer.StartAsync();

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    private async Task OpenAsync(long tokens, long coins, int tokenCost = 20, int coinCost = 50)
    {
        // User details and the balance answers carry the same amounts, so a balance poll during a
        // test cannot change what the minimum is compared with. Six answers leave room for several
        // polls.
        server.GameSettings(tokenCost: tokenCost, coinCost: coinCost).UserDetails("Ana", tokens, coins).Balances(tokens, coins, times: 6);
        await hub.OpenAsync(server.BaseUrl);
        server.Key(GameScript.LudoKey).File("games/ludo/index.html");
    }

    /// <summary>
    /// A path that hits nothing fails right here instead of as a puzzling state later.
    /// </summary>
    private void Click(string path) => Assert.NotNull(hub.Menu.Ui.Driver.Click(path));

    /// <summary>
    /// A balance equal to the minimum is enough (20 against 20) and one less is refused (19 against
    /// 20). A minimum of 0 or below lets even an empty balance start. The dialog texts must match
    /// the game's spelling letter for letter.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 20, true, "token")]
    [InlineData(true, 19, 20, false, "Not Enought Coins")]
    [InlineData(false, 50, 50, true, "coin")]
    [InlineData(false, 49, 50, false, "Not Enought Gems")]
    [InlineData(true, 0, 0, true, "token")]
    [InlineData(false, 0, -5, true, "coin")]
    public async Task A_Ludo_match_starts_when_the_balance_covers_the_minimum_and_otherwise_a_dialog_explains(
        bool tokenTab, long balance, int cost, bool starts, string expected)
    {
        // The other currency gets a balance of 0. With 20 tokens against a cost of 20, for
        // example, a check that read the coins by mistake would refuse the match and fail the row.
        await OpenAsync(tokenTab ? balance : 0, tokenTab ? 0 : balance, tokenCost: tokenTab ? cost : 20, coinCost: tokenTab ? 50 : cost);
        if (!tokenTab) Click("Canvas/Screens/GameScreen/CoinTab");

        Click((tokenTab ? Tokens : Coins) + "/LudoCard/PlayButton");

        if (starts)
        {
            Assert.True(await hub.UntilPageAsync());
            // Single also proves that one tap asks for one key, and the body shows which currency
            // it is charged to.
            Assert.Contains($"\"token_type\":\"{expected}\"", server.RequestsTo(GameScript.LudoKey).Single().Body);
        }
        else
        {
            Assert.Equal(expected, hub.Menu.DialogTitle);
            Assert.Empty(server.RequestsTo(GameScript.LudoKey));
        }
    }

    [Theory]
    [InlineData(Tokens)]
    [InlineData(Coins)]
    public async Task Chess_explains_its_maintenance_and_sends_nothing(string tab)
    {
        await OpenAsync(100, 100);
        if (tab == Coins) Click("Canvas/Screens/GameScreen/CoinTab");
        // Counted after opening and switching tabs, so that only requests caused by the chess
        // button would show.
        var before = server.Requests.Count;

        Click(tab + "/ChessCard/PlayButton");

        Assert.Equal("Chess Match Under Maintance", hub.Menu.DialogTitle);
        Assert.Equal(before, server.Requests.Count);
    }

    [Fact]
    public async Task Coming_back_to_the_game_screen_shows_the_token_tab_again()
    {
        await OpenAsync(100, 100);
        Click("Canvas/Screens/GameScreen/CoinTab");
        Assert.True(hub.Screen.CoinTabPanel.ActiveSelf);

        Click("Canvas/NavBar/Items/TaskNavItem");
        // The task screen's list request holds the loading overlay, which takes every click, until it is answered.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => !hub.Menu.LoadingShown));
        Click("Canvas/NavBar/Items/GameNavItem");

        Assert.True(hub.Screen.TokenTabPanel.ActiveSelf);
        Assert.False(hub.Screen.CoinTabPanel.ActiveSelf);
        // The sprites must be the same instances as the screen's active and inactive images, so
        // the tab headers have followed the panels back.
        Assert.Same(hub.Screen.ActiveTabBackgroundImage, hub.Screen.TokenTabBackgroundImage.Sprite);
        Assert.Same(hub.Screen.InactiveTabBackgroundImage, hub.Screen.CoinTabBackgroundImage.Sprite);
    }

    [Fact]
    public async Task The_math_button_records_math_and_opens_the_leaderboard_without_a_request_of_its_own()
    {
        await OpenAsync(100, 100);
        // Emptied first, so that "math" at the end can only come from this click.
        hub.Menu.Game.LastClickedGameName = "";
        server.Envelope("api/ajax/get-leaderboard", 200, """{"GameID":"1","Prizes":{},"RemainingTime":60,"Leaderboard":[]}""");
        var before = server.Requests.Count;

        Click(Tokens + "/MathCard/PlayButton");
        // Both conditions are needed: right after the click the overlay may not be up yet, so its
        // absence counts only once a new request has arrived.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => server.Requests.Count > before && !hub.Menu.LoadingShown, 20));

        Assert.Equal("math", hub.Menu.Game.LastClickedGameName);
        Assert.True(hub.Menu.Menu.LeaderboardPanel.Object.ActiveSelf);
        Assert.True(hub.Menu.Menu.GameScreen.ActiveSelf);
        // The only request is the leaderboard panel's own (the balance poll may tick meanwhile).
        Assert.Equal(["api/ajax/get-leaderboard"],
            server.Requests.Skip(before).Select(r => r.Path).Where(p => p != "api/ajax/get-user-balance"));
    }
}
