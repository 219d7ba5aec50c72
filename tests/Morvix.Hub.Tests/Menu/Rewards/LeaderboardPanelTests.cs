/*
 * Checks the leaderboard panel: its rows, podium, own row, prizes, countdown, play button and
 * failure handling. InitializeAsync opens the menu as user 7 on a scripted server, and most tests
 * then call ShowAsync, which scripts one board, shows the panel and returns once the loading
 * overlay is gone. Frames and seconds are simulated by the headless host, whereas answers arrive
 * over the network and are awaited.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.UI;
using Morvix.Hub.Menu.Rewards;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Menu.Rewards;

public sealed class LeaderboardPanelTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private ScriptedServer server = null!;

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        server.StartUp();
        // The user id has to match the one Entries writes for the own row, or the panel would not
        // recognise the player.
        hub.Open(server.BaseUrl, userId: "7");
        Assert.True(await hub.UntilReadyAsync());
        // The daily reward panel comes up with the menu, so it is put away before the leaderboard
        // is shown and clicked.
        hub.Menu.DailyRewardPanel.SetActive(false);
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    private LeaderboardPanelManager Panel => hub.Menu.LeaderboardPanel;

    /// <summary>
    /// Builds entries with falling scores and rank equal to place, except that place ownAt belongs
    /// to user 7 and takes ownRank when that is above zero. Entries(9, 7, 1500) makes the seventh
    /// entry user 7 with score 993 and rank 1500. Places start at 1, so the default ownAt of 0
    /// leaves the player out.
    /// </summary>
    private static string Entries(int count, int ownAt = 0, int ownRank = 0) => "[" + string.Join(",", Enumerable.Range(1, count).Select(i =>
        $"{{\"UserID\":\"{(i == ownAt ? "7" : "p" + i)}\",\"FullName\":\"Player {i}\",\"AvatarURL\":\"\",\"Score\":{1000 - i},\"Rank\":{(i == ownAt && ownRank > 0 ? ownRank : i)}}}")) + "]";

    /// <summary>
    /// Empty prizes or a null leaderboard leave the property out of the JSON altogether, which is a
    /// different case from sending an empty list.
    /// </summary>
    private async Task ShowAsync(string prizes = "{\"1\":{\"CoinType\":1,\"CoinAmount\":5000}}", string? leaderboard = "[]",
        int seconds = 3600)
    {
        var list = leaderboard == null ? "" : $",\"Leaderboard\":{leaderboard}";
        var prizeJson = prizes == "" ? "" : $"\"Prizes\":{prizes},";
        server.Envelope(LeaderboardPanelManager.LeaderboardPath, 200, $"{{\"GameID\":\"4\",{prizeJson}\"TimeRemainingSeconds\":{seconds}{list}}}");
        hub.Menu.ShowLeaderboardPanel();
        // The overlay has to be up as soon as the call returns, before a frame is stepped; its
        // disappearance then marks the end of the request.
        Assert.True(hub.LoadingShown);
        Assert.Equal(LeaderboardPanelManager.GettingData, hub.Ui.UI.loadingDialogue!.loadingText!.Text);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => !hub.LoadingShown));
    }

    /// <summary>
    /// Children without a LeaderboardItem, such as the NoItem marker, are dropped, so an empty
    /// board gives no rows.
    /// </summary>
    private LeaderboardItem[] Rows => [.. Panel.LeaderboardListParent.Children.Select(c => c.GetBehaviour<LeaderboardItem>()).OfType<LeaderboardItem>()];

    public static TheoryData<int, string, string> Boards => new()
    {
        // entries, rows shown with a medal (M) or their rank, the podium names afterwards
        { 0, "", "old 1|old 2|old 3" },
        { 2, "MM", "Player 1|Player 2|old 3" },
        { 5, "MMM45", "Player 1|Player 2|Player 3" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task The_first_three_rows_get_medals_and_the_podium_while_places_beyond_the_list_keep_what_they_showed(
        int entries, string ranks, string podium)
    {
        // Recognisable old names show which podium places were written: with two entries the third
        // keeps its text.
        Panel.LeaderFirstName.Text = "old 1";
        Panel.LeaderSecondName.Text = "old 2";
        Panel.LeaderThirdName.Text = "old 3";

        await ShowAsync(leaderboard: Entries(entries));

        Assert.Equal(ranks, string.Concat(Rows.Select(r => r.RankImageObject.ActiveSelf ? "M" : r.rankText.Text)));
        // Take(3) also copes with boards of fewer than three rows, where just the existing ones
        // are compared.
        Assert.All(Rows.Take(3).Select((r, i) => (r, i)), x => Assert.Same(Panel.PositionSprites[x.i], x.r.RankImage.Sprite));
        Assert.Equal(podium, $"{Panel.LeaderFirstName.Text}|{Panel.LeaderSecondName.Text}|{Panel.LeaderThirdName.Text}");
        var marker = Panel.LeaderboardListParent.Children.Where(c => c.Name == "NoItem" && c.ActiveSelf).ToList();
        Assert.Equal(entries == 0 ? 1 : 0, marker.Count);
        // These entries were built without user 7, so there is no own row to show.
        Assert.False(Panel.PlayerItem.Object.ActiveSelf);
        Assert.Single(Panel.prizesParent.Children);
        Assert.Equal("01:00:00", Panel.RemainingTimerText.Text);
        // The last request is read, and its game name is math although the test chose no game.
        Assert.Contains("\"game_name\":\"math\"", server.RequestsTo(LeaderboardPanelManager.LeaderboardPath)[^1].Body);
    }

    /// <summary>
    /// The row takes its rank from the entry and not from its place in the list: place 7 with rank
    /// 1500 shows 1.5K.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "7")]
    [InlineData(7, 1500, "1.5K")]
    public async Task The_own_row_shows_the_players_entry_with_a_short_rank(int position, int rank, string shown)
    {
        await ShowAsync(leaderboard: Entries(9, ownAt: position, ownRank: rank));

        Assert.True(Panel.PlayerItem.Object.ActiveSelf);
        Assert.Equal((shown, $"Player {position}", (1000 - position).ToString()),
            (Panel.PlayerItem.rankText.Text, Panel.PlayerItem.nameText.Text, Panel.PlayerItem.scoreText.Text));
        // The own row is an extra one; the player's entry still counts among the nine in the list.
        Assert.Equal(9, Rows.Length);
    }

    [Fact]
    public async Task A_second_board_replaces_the_rows_and_prizes_and_hides_an_own_row_no_longer_listed()
    {
        // The first board fills the own row, so the second can prove that it is hidden again and
        // not merely never shown.
        await ShowAsync(leaderboard: Entries(9, ownAt: 7));
        await ShowAsync(leaderboard: Entries(3));

        Assert.Equal(3, Rows.Length);
        Assert.Single(Panel.prizesParent.Children);
        Assert.False(Panel.PlayerItem.Object.ActiveSelf);
    }

    /// <summary>
    /// A null last value means that no countdown starts, as for zero and negative times. 90061 is
    /// 86400 + 3600 + 60 + 1, hence 1d 01:01:01. At 86400 the day prefix is shown, and one second
    /// later it is gone.
    /// </summary>
    public static TheoryData<int, string, string?> Countdowns => new()
    {
        { 0, "00:00:00", null },
        { -5, "00:00:00", null },
        { 86400, "1d 00:00:00", "23:59:59" },
        { 90061, "1d 01:01:01", "1d 01:01:00" },
        { 3725, "01:02:05", "01:02:04" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public async Task The_countdown_counts_its_own_seconds_from_the_time_left(int seconds, string first, string? secondLater)
    {
        await ShowAsync(seconds: seconds);
        hub.Hub.Host.StepFrames();
        var shownAt = hub.Hub.Host.Clock.GetUtcNow();
        Assert.Equal(first, Panel.RemainingTimerText.Text);
        Assert.Equal(secondLater != null, Panel.timerTask != null);
        if (secondLater == null) return;

        hub.Hub.Host.RunFor(1);
        Assert.Equal(secondLater, Panel.RemainingTimerText.Text);
        // The clock jumping does not move it: it counts its waits.
        hub.Hub.Host.Clock.Advance(TimeSpan.FromMinutes(30));
        hub.Hub.Host.RunFor(1);
        // Two simulated seconds have run, so two are subtracted; the half hour added to the clock
        // between them must not count.
        Assert.Equal(LeaderboardPanelManager.FormatTime(seconds - 2), Panel.RemainingTimerText.Text);
        // Confirms that the clock really jumped, without which the check above would hold
        // trivially.
        Assert.True(hub.Hub.Host.Clock.GetUtcNow() - shownAt > TimeSpan.FromMinutes(30));
    }

    [Fact]
    public async Task Prizes_label_their_positions_shorten_only_a_million_and_show_the_gold_icon_only_for_coins()
    {
        // 999999 and 1000000 sit on either side of the shortening limit. Positions 11 to 13 take
        // th despite their last digit, while 21 takes st again.
        await ShowAsync(prizes: "{\"1\":{\"CoinType\":1,\"CoinAmount\":999999},\"2\":{\"CoinType\":2,\"CoinAmount\":1000000}," +
                                "\"3\":{\"CoinType\":3,\"CoinAmount\":2500000},\"11\":{\"CoinType\":4,\"CoinAmount\":5}," +
                                "\"12\":{\"CoinType\":1,\"CoinAmount\":4},\"13\":{\"CoinType\":1,\"CoinAmount\":3},\"21\":{\"CoinType\":2,\"CoinAmount\":2}}");

        var prizes = Panel.prizesParent.Children.Select(c => c.GetBehaviour<LeaderboardPrizeItem>()!).ToList();
        Assert.Equal(["1st Prize", "2nd Prize", "3rd Prize", "11th Prize", "12th Prize", "13th Prize", "21st Prize"],
            prizes.Select(p => p.rankText.Text));
        Assert.Equal(["999999", "1M", "2.5M", "5", "4", "3", "2"], prizes.Select(p => p.prizeText.Text));
        var coins = hub.Ui.UI.CoinSprites;
        // Of the four currencies, 2 alone gets the gold sprite; 1, 3 and 4 share the token sprite.
        Assert.Equal([coins.Token, coins.Gold, coins.Token, coins.Token, coins.Token, coins.Token, coins.Gold],
            prizes.Select(p => p.coinImage.Sprite));
    }

    [Fact]
    public async Task A_board_without_prizes_or_list_is_read_as_empty()
    {
        await ShowAsync(prizes: "", leaderboard: null);

        Assert.Empty(Panel.prizesParent.Children);
        Assert.Single(Panel.LeaderboardListParent.Children, c => c.Name == "NoItem");
        Assert.True(Panel.Object.ActiveSelf);
    }

    [Theory]
    [InlineData("math", 1)]
    [InlineData("ludo", 0)]
    public async Task The_play_button_starts_the_math_game_and_only_logs_for_another_name(string game, int starts)
    {
        var started = 0;
        // A counter takes the place of the loader, so a start can be observed without loading the
        // game.
        Panel.mathGameLoader = () => started++;
        hub.Game.LastClickedGameName = game;
        await ShowAsync();

        new UIDriver(hub.Hub.Host.Engine).Click("Canvas/LeaderboardPanel/Panel/PlayButton");

        Assert.Equal(starts, started);
        Assert.Contains("GameName: " + game, hub.Hub.Host.Logs.Messages(LogLevel.Information));
    }

    [Fact]
    public async Task A_failed_request_toasts_the_servers_text_takes_the_overlay_down_and_hides_the_panel()
    {
        server.Envelope(LeaderboardPanelManager.LeaderboardPath, 404, message: "This game has no leaderboard.");
        hub.Menu.ShowLeaderboardPanel();
        // ShowAsync is not used here because it would script a successful board over this failure.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => !Panel.Object.ActiveSelf));
        hub.Hub.Host.StepFrames();

        Assert.False(hub.LoadingShown);
        Assert.Contains("This game has no leaderboard.", hub.Ui.Shown("Toast").Select(t => t.GetBehaviour<ToastMessage>()!.toastText!.Text));
        Assert.Contains("This game has no leaderboard.", hub.Hub.Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task Hiding_the_panel_while_its_request_runs_takes_the_overlay_down()
    {
        // Holding the answer keeps the request open while the panel is being hidden.
        var release = new TaskCompletionSource();
        server.Answer(LeaderboardPanelManager.LeaderboardPath, "{\"StatusCode\":200,\"Data\":{}}", holdUntil: release.Task);
        hub.Menu.ShowLeaderboardPanel();
        // The request must be at the server first; hiding earlier would test a request that was
        // never sent.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => server.RequestsTo(LeaderboardPanelManager.LeaderboardPath).Count == 1));

        Panel.Object.SetActive(false);
        release.SetResult();
        // Gives the released answer time to come in; the empty prize list then shows that it was
        // not painted into the hidden panel.
        hub.Hub.Host.RunFor(0.5);

        Assert.False(hub.LoadingShown);
        Assert.Empty(Panel.prizesParent.Children);
    }
}
