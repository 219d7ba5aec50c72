/*
 * Runs the menu against a real server to check that money earned and spent ends up in the
 * transaction history. The test first prepares two guest accounts through direct server calls,
 * moving a fake clock so that the referral matures, and only then opens the hub with the player's
 * tokens. From there it works through the interface: it claims the finished task, then reads the
 * history rows. The balance shown in the menu is the checkpoint between the stages.
 */
using Microsoft.Extensions.Time.Testing;
using Morvix.Engine.Rendering;
using Morvix.Hub.Menu.Tasks;
using Morvix.Hub.Menu.Transactions;

namespace Morvix.Hub.Tests.Menu.Transactions;

/// <summary>
/// A guest on the real server with one friend who joined with the guest's code, played and came back a
/// day later, and with one Ludo match of its own: the task screen offers the finished
/// referral task, the claim pays it, and the history lists the claim, the match fee and the sign-up bonus.
/// </summary>
public sealed class HistoryRealServerTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private RealServer server = null!;

    /// <summary>
    /// Starts at the real time and moves only when the test calls Advance, so a day can pass on the
    /// server without waiting.
    /// </summary>
    private readonly FakeTimeProvider serverClock = new(DateTimeOffset.UtcNow);

    public async Task InitializeAsync() => server = await RealServer.StartAsync(clock: serverClock);

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_claimed_task_the_match_fee_and_the_sign_up_bonus_show_up_in_the_history()
    {
        var player = await server.SignInGuestAsync("history-player");
        var friend = await server.SignInGuestAsync("history-friend");
        var code = (await server.CallAsync("api/ajax/get-user-details", player)).GetProperty("ReferCode").GetString();
        await server.CallAsync("api/ajax/set-referrer-code", friend, new Dictionary<string, object?> { ["referrer_code"] = code });
        // A referral counts once the friend has played and comes back a day later.
        var mathKey = (await server.CallAsync("api/ajax/get-math-game-token", friend,
            new Dictionary<string, object?> { ["token_type"] = "token" })).GetProperty("Key").GetString();
        await server.CallAsync("api/ajax/start-math-round", friend, new Dictionary<string, object?> { ["key"] = mathKey });
        // 25 hours puts the friend's next call safely past a full day after the round was played.
        serverClock.Advance(TimeSpan.FromHours(25));
        // The result is dropped because only the call matters: it is the friend's return on the
        // later day.
        await server.RenewAsync(friend);
        // The renewed tokens are kept, since the hub is opened with them below.
        player = await server.RenewAsync(player);
        await server.CallAsync("api/ajax/get-ludo-game-key", player, new Dictionary<string, object?> { ["token_type"] = "token" });

        hub.Open(server.BaseUrl, player.Access, player.Refresh, player.UserId);
        ListScreenHub.SkipNotice(hub);
        Assert.True(await hub.UntilReadyAsync());
        hub.Menu.DailyRewardPanel.SetActive(false);
        var menu = hub.Menu;
        // The sign-up bonus of 100 less the match fee of 20 gives 80, so both bookings exist
        // before the claim is made.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => menu.TokenText.Text == "80"));

        hub.Ui.Driver.Click("Canvas/NavBar/Items/TaskNavItem");
        var tasks = menu.TaskScreen.GetBehaviour<TaskScreenManager>()!;
        // A function rather than a stored array, so each wait looks at the rows present at that
        // moment.
        TaskItem[] Rows() => ListScreenHub.Rows<TaskItem>(tasks.taskItemParent);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => Rows().Length == 3 && !hub.LoadingShown));
        Assert.Equal(["Claim", "REFER", "WATCH"], Rows().Select(r => r.ButtonText.Text));
        // The single referral counts towards both refer tasks: it completes the one that needs 1
        // and is the first of 5 for the other.
        Assert.Equal(["1/1", "1/5", "0/3"], Rows().Select(r => r.Completed.Text));

        hub.Ui.Driver.Click(Rows()[0].ClaimButton.Object);
        // 80 plus the task reward of 500.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => menu.TokenText.Text == "580"));
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => Rows().Length == 3 && Rows()[0].ButtonText.Text == "Claimed"));
        Assert.False(Rows()[0].ClaimButton.IsInteractive);

        hub.Ui.Driver.Click("Canvas/NavBar/Items/TransactionNavItem");
        var history = menu.TransactionScreen.GetBehaviour<TransactionScreenManager>()!;
        TransactionItem[] Lines() => ListScreenHub.Rows<TransactionItem>(history.transactionItemParent);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => Lines().Length == 3 && !hub.LoadingShown));

        var palette = hub.Ui.UI.ColorPalette;
        var lines = Lines();
        // Newest first: the claim was made last and the bonus was booked at sign-up.
        Assert.Equal(["Task reward: refer friends", "Ludo match entry", "Welcome bonus"], lines.Select(l => l.textDescription.Text));
        Assert.Equal(["500", "20", "100"], lines.Select(l => l.textAmount.Text));
        // Credits are green and the debit, the match fee, is yellow; the amount text itself
        // carries no sign.
        Assert.Equal([(Color)palette.Green, palette.Yellow, palette.Green], lines.Select(l => l.textAmount.Color));
        Assert.All(lines, l => Assert.Same(l.TokenSprite, l.CoinTypeImage.Sprite));
        Assert.All(lines, l => Assert.Equal(("Success", (Color)palette.Green), (l.textStatus.Text, l.textStatus.Color)));
        Assert.Same(lines[1].LudoGameTypeSymbol, lines[1].CategoryImage.Sprite);
        // Neither the task reward nor the bonus has an icon of its own, so both rows show the same
        // sprite.
        Assert.Same(lines[0].CategoryImage.Sprite, lines[2].CategoryImage.Sprite);
        Assert.All(lines, l => Assert.Equal(hub.Game.FormatServerUtcDate(l.itemData!.Date!, true), l.textDate.Text));
        Assert.All(lines, l => Assert.Matches("^#[A-Z0-9]+$", l.textTrxId.Text));
        // These are the renewed tokens, the pair the hub was opened with.
        hub.Hub.AssertNoLogLineContains(player.Access, player.Refresh);
    }
}
