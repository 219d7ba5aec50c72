/*
 * Checks the daily reward panel from status answer to painted calendar, countdown, claim and coin
 * flight. Each test gets a fresh DailyRewardHub, scripts the server's answers, opens the menu and
 * then steps the headless host by frames or simulated seconds. The countdown follows the host's
 * clock, which tests set by hand, while requests cross real sockets; anything that depends on an
 * answer is therefore awaited with RunUntilAsync instead of a fixed number of frames.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Engine.UI;
using Morvix.Hub.Menu.Rewards;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Menu.Rewards;

public sealed class DailyRewardPanelTests : IAsyncLifetime
{
    /// <summary>
    /// Midnight UTC, so adding a time of day gives exactly that moment on the clock.
    /// </summary>
    private static readonly DateTimeOffset Day = new(2026, 1, 2, 0, 0, 0, TimeSpan.Zero);
    private DailyRewardHub hub = null!;

    /// <summary>
    /// The two balances differ so that the claim test can tell them apart: a prize of 200 makes 300
    /// tokens or 240 coins.
    /// </summary>
    public async Task InitializeAsync() => hub = await DailyRewardHub.StartAsync(tokens: 100, coins: 40);

    public async Task DisposeAsync() => await hub.DisposeAsync();

    private Testing.HeadlessHost Host => hub.Hub.Hub.Host;
    private DailyRewardPanelManager Panel => hub.Panel;
    private int AchievementSounds => hub.Hub.Ui.Effects.OneShots.Count(c => c == hub.Hub.Ui.Sound.AchievementSound);

    /// <summary>
    /// The completed number is the day now in turn, counted from 1, and the days below it are
    /// claimed. With 3 and a claim waiting, days 1 and 2 are C and day 3 is G; without a claim day
    /// 3 stays U. With 8, all seven tiles lie below it, and with 1 none does.
    /// </summary>
    public static TheoryData<int, bool, string> Streaks => new()
    {
        { 3, true, "CCGUUUU" },
        { 3, false, "CCUUUUU" },
        { 8, false, "CCCCCCC" },
        { 1, false, "UUUUUUU" },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public async Task The_calendar_paints_claimed_claimable_and_upcoming_days_and_offers_the_claim_or_the_countdown(
        int completed, bool canClaim, string states)
    {
        hub.Status(completed, canClaim);
        await hub.OpenAsync();

        Assert.Equal(states, hub.States);
        int[] amounts = [100, 150, 200, 250, 300, 400, 1000];
        var ui = hub.Hub.Ui.UI;
        for (var i = 0; i < 7; i++)
        {
            var tile = Panel.ItemObjects[i];
            Assert.Equal("Day " + (i + 1), tile.ribonDaysText.Text);
            var claimed = states[i] == 'C';
            Assert.Equal(claimed ? "CLAIMED" : amounts[i].ToString(), tile.ClaimedOrCoinText.Text);
            // The tick and the currency icon exclude each other, and the lock shows on upcoming
            // days but not on the claimable one.
            Assert.Equal((claimed, !claimed, states[i] == 'U'),
                (tile.TikCompleted.ActiveSelf, tile.CoinTypeIcon.ActiveSelf, tile.Lock.ActiveSelf));
            var sprite = states[i] switch { 'C' => ui.ButtonSprites.Black, 'G' => ui.ButtonSprites.Green, _ => ui.ButtonSprites.Blue };
            Assert.Same(sprite, tile.background.Sprite);
        }
        Assert.Equal((canClaim, canClaim, !canClaim),
            (Panel.ClaimButton.ActiveSelf, Panel.CanClaimText.ActiveSelf, Panel.TimerParentObject.ActiveSelf));
        // The countdown routine runs exactly when there is nothing to claim; the sound plays once
        // when there is.
        Assert.Equal(canClaim, Panel.timerRoutine == null);
        Assert.Equal(canClaim ? 1 : 0, AchievementSounds);
    }

    /// <summary>
    /// The target lies on the next day, so at 09:00:00 there are 25:10:12 left, and dropping the
    /// whole day shows 01:10:12. At 10:10:12 exactly 24 hours are left, which reads as zero and
    /// then drops to 23:59:59.
    /// </summary>
    public static TheoryData<string, string, string> Readings => new()
    {
        // the time of day the panel is painted, the countdown then, and one second later
        { "09:00:00", "01:10:12", "01:10:11" },
        { "11:00:00", "23:10:12", "23:10:11" },
        { "10:10:12", "00:00:00", "23:59:59" },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public async Task The_countdown_runs_to_10_10_12_UTC_of_the_next_day_and_shows_only_the_hours_component(string time,
        string reading, string secondLater)
    {
        hub.Status(2, false);
        await hub.OpenAsync(Day);

        Host.Clock.SetUtcNow(Day + TimeSpan.Parse(time));
        // Painting again after the clock jump uses the status already fetched, which the request
        // count of 1 at the end confirms.
        Panel.ShowDailyRewardPanel();
        Assert.Equal(reading, Panel.TimerText.Text);
        Host.RunFor(1);
        Assert.Equal(secondLater, Panel.TimerText.Text);
        Assert.Equal(1, hub.StatusRequests);
    }

    [Fact]
    public async Task At_the_reset_the_status_is_asked_again_until_the_server_agrees_and_the_claim_button_appears()
    {
        // One answer for opening, one refusal after the reset, and one that finally allows the
        // claim.
        hub.Status(2, false).Status(2, false).Status(2, true);
        await hub.OpenAsync(Day + TimeSpan.FromHours(12));
        Assert.Equal("CUUUUUU", hub.States);

        // Two seconds before the reset. The stepped frames use up a little of that, so less than
        // two whole seconds remain and the text reads 00:00:01.
        Host.Clock.SetUtcNow(Day + TimeSpan.FromDays(1) + new TimeSpan(10, 10, 10));
        Host.StepFrames();
        Assert.Equal("00:00:01", Panel.TimerText.Text);
        // The last second reads zero too; only the reset itself asks the server.
        Host.RunFor(1);
        Assert.Equal("00:00:00", Panel.TimerText.Text);
        // A real pause, not simulated time: a request sent too early would need it to arrive over
        // the socket and be counted.
        await Task.Delay(50);
        Assert.Equal(1, hub.StatusRequests);

        // Within 5 seconds of the reset, then again 3 seconds after a server that still says no.
        Assert.True(await hub.UntilStatusRequestsAsync(2));
        var reset = Day + TimeSpan.FromDays(1) + new TimeSpan(10, 10, 12);
        // The 0.2 above the five seconds leaves room for the frames stepped while the request
        // travels.
        Assert.InRange((Host.Clock.GetUtcNow() - reset).TotalSeconds, 0, 5.2);
        Assert.True(await Host.RunUntilAsync(() => hub.States == "CGUUUUU"));
        // The opening request plus two after the reset; the claimable answer ends the asking.
        Assert.Equal(3, hub.StatusRequests);
        Assert.Equal("00:00:00", Panel.TimerText.Text);
        Assert.Equal((true, false), (Panel.ClaimButton.ActiveSelf, Panel.TimerParentObject.ActiveSelf));
    }

    [Fact]
    public async Task Hiding_stops_the_countdown_and_showing_again_fetches_the_status_and_restarts_it()
    {
        hub.Status(2, false).Status(2, false);
        await hub.OpenAsync(Day + TimeSpan.FromHours(11));
        Host.Clock.SetUtcNow(Day + TimeSpan.FromHours(12));
        Host.StepFrames();
        Assert.Equal("22:10:11", Panel.TimerText.Text);

        hub.PanelObject.SetActive(false);
        Assert.False(hub.PanelObject.ActiveSelf);
        Assert.Null(Panel.timerRoutine);
        Host.RunFor(3);
        // Three simulated seconds passed while hidden, yet the text has not moved.
        Assert.Equal("22:10:11", Panel.TimerText.Text);

        hub.PanelObject.SetActive(true);
        Assert.True(await hub.UntilStatusRequestsAsync(2));
        // Waiting for the text to leave its frozen value proves that the countdown was painted
        // again, not just that the request was sent.
        Assert.True(await Host.RunUntilAsync(() => Panel.TimerText.Text != "22:10:11"));
        Assert.NotNull(Panel.timerRoutine);
        // The last digit is left open because the number of frames stepped while waiting for the
        // socket varies.
        Assert.StartsWith("22:10:0", Panel.TimerText.Text);
    }

    /// <summary>
    /// Currency 1 counts as tokens; 2, 3 and 4 go to the coin display.
    /// </summary>
    public static TheoryData<int, bool> Currencies => new() { { 1, true }, { 2, false }, { 3, false }, { 4, false } };

    [Theory]
    [MemberData(nameof(Currencies))]
    public async Task A_claim_hides_the_panel_and_flies_once_from_the_claimable_day_into_the_display_of_its_currency(int coinType,
        bool tokens)
    {
        var answer = new TaskCompletionSource();
        hub.Status(3, true).Prize(coinType, 200, answer.Task);
        await hub.OpenAsync();
        var ui = new UIDriver(Host.Engine);
        // Day 3 is the claimable one, hence index 2. Its position is read now because the panel is
        // hidden by the time the coins fly.
        var tile = Panel.ItemObjects[2].Object.GetBehaviour<UIRect>()!.WorldPosition;

        // Two taps before the answer: two claims; the first answer hides the panel and abandons the other.
        ui.Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        ui.Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        // Both claims must have reached the server before the answer is released, otherwise the
        // second tap would not overlap the first.
        Assert.True(await Host.RunUntilAsync(() => hub.ClaimRequests == 2));
        Assert.True(hub.PanelObject.ActiveSelf);
        answer.SetResult();
        Assert.True(await Host.RunUntilAsync(() => !hub.PanelObject.ActiveSelf));
        Host.StepFrames();
        var layer = hub.Hub.Ui.UI.CoinParent!;
        var coins = layer.Object.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetBehaviour<UIRect>()!).ToList();
        // A prize of 200 flies as 20 coins, so the number is not the amount; a second flight for
        // the abandoned claim would add to it.
        Assert.Equal(20, coins.Count);
        Assert.All(coins, c => Assert.InRange(Vector3.Distance(c.WorldPosition, tile), 0, 30.5f));

        var menu = hub.Hub.Menu;
        var (counted, other, final) = tokens ? (menu.TokenText, menu.CoinText, "300") : (menu.CoinText, menu.TokenText, "240");
        var otherBefore = other.Text;
        Assert.True(Host.RunUntil(() => counted.Text == final, 4));
        Assert.Equal(otherBefore, other.Text);
        // The abandoned claim must not surface as a failure.
        Assert.NotEqual(DailyRewardPanelManager.ClaimFailedTitle, hub.Hub.DialogTitle);
    }

    [Fact]
    public async Task A_claim_while_nothing_waits_only_asks_to_wait_for_the_next_day()
    {
        hub.Status(3, false);
        await hub.OpenAsync();

        // The handler is called directly because the claim button is inactive in this state and
        // cannot be tapped.
        Panel.OnClaimButtonClick();
        Host.StepFrames();

        Assert.Equal([DailyRewardPanelManager.WaitToast], hub.Hub.Ui.Shown("Toast").Select(ToastText));
        Assert.Equal(0, hub.ClaimRequests);
    }

    [Fact]
    public async Task A_failed_status_fetch_toasts_and_hides_the_panel()
    {
        hub.Server.Envelope(DailyRewardPanelManager.StatusPath, 500, message: "Database away");
        await hub.OpenAsync();

        // The failed fetch leaves the tiles unpainted, so OpenAsync returned through its
        // hidden-panel condition.
        Assert.True(await Host.RunUntilAsync(() => !hub.PanelObject.ActiveSelf));
        Host.StepFrames();
        Assert.Contains(DailyRewardPanelManager.StatusFailedToast, hub.Hub.Ui.Shown("Toast").Select(ToastText));
        Assert.Contains("Error: Database away", Host.Logs.Messages(LogLevel.Information));
    }

    [Fact]
    public async Task A_failed_claim_opens_the_error_dialog_and_keeps_the_panel_for_another_try()
    {
        hub.Status(3, true);
        hub.Server.Envelope(DailyRewardPanelManager.ClaimPath, 409, message: "Already claimed");
        await hub.OpenAsync();

        new UIDriver(Host.Engine).Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        Assert.True(await Host.RunUntilAsync(() => hub.Hub.DialogTitle != null));

        Assert.Equal(DailyRewardPanelManager.ClaimFailedTitle, hub.Hub.DialogTitle);
        var dialog = hub.Hub.Ui.UI.dialogueObject!.GetBehaviour<DialogueController>()!;
        Assert.Equal("Error: Already claimed", dialog.shortTitleText!.Text);
        Assert.Equal((true, true), (hub.PanelObject.ActiveSelf, Panel.ClaimButton.ActiveSelf));
    }

    [Fact]
    public async Task Fewer_amounts_and_a_claimable_day_without_a_tile_show_what_has_data_and_fly_from_the_claim_button()
    {
        // Five amounts leave tiles 6 and 7 without data, so they are hidden. Day 9 lies past the
        // seven tiles, so the five shown are claimed and none is claimable.
        hub.Status(9, true, "[10,20,30,40,50]").Prize(1, 5);
        await hub.OpenAsync();

        Assert.Equal("CCCCC--", hub.States);
        // The server allows a claim here, but the sound needs a claimable tile.
        Assert.Equal(0, AchievementSounds);
        Assert.Equal(2, Host.Logs.Messages(LogLevel.Warning).Count(m => m.Contains("daily reward", StringComparison.OrdinalIgnoreCase)));

        // Read before the tap, since the button disappears with the panel and is the starting
        // point when no tile matches.
        var button = Panel.ClaimButton.GetBehaviour<UIRect>()!.WorldPosition;
        new UIDriver(Host.Engine).Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        Assert.True(await Host.RunUntilAsync(() => !hub.PanelObject.ActiveSelf));
        Host.StepFrames();
        var coins = hub.Hub.Ui.UI.CoinParent!.Object.Children.Where(c => c.ActiveInHierarchy).ToList();
        Assert.Equal(5, coins.Count);
        Assert.All(coins, c => Assert.InRange(Vector3.Distance(c.GetBehaviour<UIRect>()!.WorldPosition, button), 0, 30.5f));
    }

    private static string ToastText(Engine.Scenes.SceneObject toast) => toast.GetBehaviour<ToastMessage>()!.toastText!.Text;
}
