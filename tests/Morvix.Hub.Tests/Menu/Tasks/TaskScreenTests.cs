/*
 * Covers the task screen from fetching the list to painting rows, acting on their buttons and
 * claiming a reward. Tests script answers on the ListScreenHub's server, switch screens by tapping
 * navigation items and read the result from the TaskItem rows. Showing the screen sends a status
 * request, so request counts tell the tests which fetch they are looking at. A successful claim
 * first changes the tapped row in place and then fetches the list again, which replaces the rows.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Tasks;
using Morvix.Hub.Theme;

namespace Morvix.Hub.Tests.Menu.Tasks;

/// <summary>The task screen against scripted answers: rows, their buttons, the actions, claims and failures.</summary>
public sealed class TaskScreenTests : IAsyncLifetime
{
    private ListScreenHub hub = null!;

    public async Task InitializeAsync() => hub = await ListScreenHub.StartAsync();

    public async Task DisposeAsync() => await hub.DisposeAsync();

    private TaskScreenManager Screen => hub.Menu.Menu.TaskScreen.GetBehaviour<TaskScreenManager>()!;

    private TaskItem[] Rows => ListScreenHub.Rows<TaskItem>(Screen.taskItemParent);

    private ButtonSprites Buttons => hub.Menu.Ui.UI.ButtonSprites;

    private int StatusRequests => hub.Server.RequestsTo(TaskScript.Status).Count;

    /// <summary>
    /// Counts the requests before the tap and waits for one more, so it also works for a later
    /// showing. The tap has to open the screen anew, which is why tests go to GameNavItem first
    /// when it is already open.
    /// </summary>
    private async Task ShowTasksAsync(params string[] tasks)
    {
        var before = StatusRequests;
        hub.Server.Tasks(tasks);
        hub.Tap("TaskNavItem");
        await hub.UntilAnsweredAsync(TaskScript.Status, before + 1);
    }

    private void Click(TaskItem row) => hub.Menu.Ui.Driver.Click(row.ClaimButton.Object);

    /// <summary>
    /// The claim button needs completed to equal the target exactly: 5 of 5 gives Claim or Claimed,
    /// but 6 of 5 falls back to the button of the task type, even when claimed. Type 0 gives WATCH,
    /// 1 gives REFER and 2 gives OPEN.
    /// </summary>
    public static TheoryData<int, int, bool, int, string, string, string, bool> Buttons_by_progress => new()
    {
        // completed, out of, claimed, task type → background, caption, description, clickable
        { 5, 5, false, 1, "Blue", "Claim", "Click to Claim", true },
        { 5, 5, true, 1, "Gray", "Claimed", "Reward collected", false },
        { 6, 5, false, 0, "Green", "WATCH", "Watch Daily Videos", true },
        { 6, 5, true, 1, "Green", "REFER", "Refer Your Friends", true },
        { 1, 3, false, 0, "Green", "WATCH", "Watch Daily Videos", true },
        { 0, 1, false, 1, "Green", "REFER", "Refer Your Friends", true },
        { 0, 1, false, 2, "Green", "OPEN", "Click to Continue", true },
    };

    [Theory]
    [MemberData(nameof(Buttons_by_progress))]
    public async Task A_row_shows_reward_progress_and_the_button_its_state_asks_for(int completed, int outOf, bool claimed,
        int taskType, string background, string caption, string description, bool clickable)
    {
        await ShowTasksAsync(TaskScript.Task(completed, outOf, claimed, taskType, reward: 3000));

        var row = Assert.Single(Rows);
        Assert.Equal("3000", row.CoinAmounTitleText.Text);
        Assert.Equal($"{completed}/{outOf}", row.Completed.Text);
        // The background column holds the name of a ButtonSprites property that is looked up by
        // reflection, so renaming one of them breaks this at run time, not when compiling.
        Assert.Same(typeof(ButtonSprites).GetProperty(background)!.GetValue(Buttons), row.ButtonBackground.Sprite);
        Assert.Equal(caption, row.ButtonText.Text);
        Assert.Equal(description, row.DescriptionText.Text);
        Assert.Equal(clickable, row.ClaimButton.IsInteractive);
        Assert.False(Screen.notasksText.ActiveSelf);
    }

    [Fact]
    public async Task Coin_rewards_show_the_coin_icon_and_every_other_currency_the_token_icon()
    {
        await ShowTasksAsync([.. new[] { 1, 2, 3, 4 }.Select(type => TaskScript.Task(0, 1, rewardType: type))]);

        // The reward types run from 1 to 4 in row order, so the single true belongs to type 2.
        Assert.Equal([false, true, false, false], Rows.Select(r => r.CoinTypeImage.Sprite == r.CoinSprite));
        Assert.All(Rows.Where(r => r.CoinTypeImage.Sprite != r.CoinSprite), r => Assert.Same(r.TokenSprite, r.CoinTypeImage.Sprite));
    }

    [Fact]
    public async Task Each_showing_fetches_again_behind_the_overlay_and_keeps_the_rows_until_the_answer()
    {
        await ShowTasksAsync(TaskScript.Task(0, 1), TaskScript.Task(1, 3, taskType: 0));
        var earlier = Rows;
        hub.Tap("GameNavItem");

        var answer = new TaskCompletionSource();
        // The empty list is held back so that the state between request and answer can be
        // examined.
        hub.Server.Answer(TaskScript.Status, "{\"StatusCode\":200,\"Data\":[]}", holdUntil: answer.Task);
        hub.Tap("TaskNavItem");
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => StatusRequests == 2));
        hub.Menu.Hub.Host.StepFrames(5);
        Assert.True(hub.Menu.LoadingShown);
        Assert.Equal(TaskScreenManager.LoadingText, hub.LoadingText);
        // The old rows stay on screen behind the overlay, and are cleared when the empty list
        // arrives.
        Assert.Equal(earlier, Rows);

        answer.SetResult();
        await hub.UntilAnsweredAsync(TaskScript.Status, 2);
        Assert.Empty(Rows);
        Assert.True(Screen.notasksText.ActiveSelf);
        Assert.False(Screen.DownloadAndroidWarning.ActiveSelf);

        hub.Tap("GameNavItem");
        // A filled list after the empty one shows that the notice is taken down again.
        await ShowTasksAsync(TaskScript.Task(0, 1));
        Assert.Single(Rows);
        Assert.False(Screen.notasksText.ActiveSelf);
    }

    [Fact]
    public async Task A_failed_list_says_why_in_a_toast_and_keeps_the_earlier_rows()
    {
        await ShowTasksAsync(TaskScript.Task(0, 1));
        var earlier = Rows;
        hub.Tap("GameNavItem");

        hub.Server.Envelope(TaskScript.Status, 500, message: "Tasks are resting");
        hub.Tap("TaskNavItem");
        await hub.UntilAnsweredAsync(TaskScript.Status, 2);

        Assert.Equal(["Tasks are resting"], hub.Toasts);
        // A failure is not an empty list, so the no-tasks notice stays hidden.
        Assert.False(Screen.notasksText.ActiveSelf);
        Assert.Equal(earlier, Rows);
        Assert.Contains("Tasks are resting", hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task Watch_opens_the_no_ads_notice_refer_leads_to_the_referral_screen_and_open_does_nothing()
    {
        await ShowTasksAsync(TaskScript.Task(1, 3, taskType: 0), TaskScript.Task(0, 1, taskType: 1), TaskScript.Task(0, 1, taskType: 2));
        var (watch, refer, open) = (Rows[0], Rows[1], Rows[2]);

        // This row is clicked first because the absence of a dialog can be checked only before the
        // watch row opens one.
        Click(open);
        Assert.Null(hub.Menu.DialogTitle);
        Assert.True(hub.Menu.Menu.TaskScreen.ActiveSelf);

        Click(watch);
        Assert.Equal("Ad Not Available", hub.Menu.DialogTitle);
        var dialog = hub.Menu.Ui.UI.dialogueObject!.GetBehaviour<Morvix.Hub.UiServices.DialogueController>()!;
        Assert.Equal(("NO ADS", "Ads will be available in few days.", false), (dialog.headerText!.Text, dialog.shortTitleText!.Text, dialog.isCancelable));
        Assert.Equal(("Ok", "Cancel"), (dialog.confirmButton!.Caption!.Text, dialog.cancelButton!.Caption!.Text));
        Assert.Contains("Show Ad rewared", hub.Menu.Hub.Host.Logs.Messages(LogLevel.Information));
        // Confirms the notice before the next row is clicked.
        hub.Menu.Ui.Driver.Click(dialog.confirmButton.Object);

        Click(refer);
        Assert.True(hub.Menu.Menu.ReferalScreen.ActiveSelf);
        Assert.False(hub.Menu.Menu.TaskScreen.ActiveSelf);
        // None of the three actions is a claim, so the claim endpoint must not have been asked.
        Assert.Empty(hub.Server.RequestsTo(TaskScript.Claim));
    }

    [Fact]
    public async Task A_claim_disables_the_button_until_answered_marks_the_row_claimed_and_reads_the_list_again()
    {
        await ShowTasksAsync(TaskScript.Task(1, 1, reward: 500), TaskScript.Task(5, 5, reward: 3000));
        var tapped = Rows[1];
        var answer = new TaskCompletionSource();
        // The prize waits for the task, and the list for the second fetch is scripted before the
        // tap because that fetch follows the claim without further action by the test.
        hub.Server.Prize(1, 500, answer.Task);
        // The server paid the first finished task, not the tapped one; the list read afterwards says so.
        hub.Server.Tasks(TaskScript.Task(1, 1, claimed: true, reward: 500), TaskScript.Task(5, 5, reward: 3000));

        Click(tapped);
        Assert.False(tapped.ClaimButton.IsInteractive);
        // The second tap meets a disabled button; the ten frames below give a wrongly sent claim a
        // chance to show up in the count.
        Click(tapped);
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => hub.Server.RequestsTo(TaskScript.Claim).Count == 1));
        hub.Menu.Hub.Host.StepFrames(10);
        Assert.Single(hub.Server.RequestsTo(TaskScript.Claim));

        answer.SetResult();
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => tapped.ButtonText.Text == "Claimed"));
        Assert.Same(Buttons.Gray, tapped.ButtonBackground.Sprite);
        // Marking the row in place changes caption and background but leaves the description,
        // unlike a row painted from a claimed task, which reads Reward collected.
        Assert.Equal("Click to Claim", tapped.DescriptionText.Text);
        Assert.False(tapped.ClaimButton.IsInteractive);
        Assert.False(hub.Menu.LoadingShown);

        // The request count alone would be reached before the rows are rebuilt, so the wait also
        // asks for a row object other than the tapped one.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => StatusRequests == 2 && Rows.Length == 2 && Rows[1] != tapped));
        // The tapped row is claimable again, because the fetched list overrides the mark made in
        // place.
        Assert.Equal(["Claimed", "Claim"], Rows.Select(r => r.ButtonText.Text));
    }

    [Fact]
    public async Task A_failed_claim_says_why_and_makes_the_button_clickable_again()
    {
        await ShowTasksAsync(TaskScript.Task(5, 5));
        hub.Server.Envelope(TaskScript.Claim, 409, message: "No finished task is waiting to be claimed.");

        Click(Rows[0]);
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => hub.Toasts.Length == 1));

        Assert.Equal(["No finished task is waiting to be claimed."], hub.Toasts);
        Assert.True(Rows[0].ClaimButton.IsInteractive);
        Assert.Equal("Claim", Rows[0].ButtonText.Text);
        Assert.Same(Buttons.Blue, Rows[0].ButtonBackground.Sprite);
        // A failed claim does not fetch the list again; the count is still that of the first
        // showing.
        Assert.Equal(1, StatusRequests);
    }

    /// <summary>
    /// The menu starts at 100 tokens and 0 coins, so a prize of 5 gives 105 and 0 for currency 1,
    /// and 100 and 5 for the others.
    /// </summary>
    [Theory]
    [InlineData(1, "105", "0")]
    [InlineData(2, "100", "5")]
    [InlineData(3, "100", "5")]
    [InlineData(4, "100", "5")]
    public async Task A_token_prize_counts_up_the_token_balance_and_every_other_currency_the_coin_balance(int coinType,
        string tokens, string coins)
    {
        await ShowTasksAsync(TaskScript.Task(5, 5));
        hub.Server.Prize(coinType, 5).Tasks(TaskScript.Task(5, 5, claimed: true));
        var menu = hub.Menu.Menu;
        // The starting balances must be on screen before the claim, so that the change seen later
        // comes from the prize.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => (menu.TokenText.Text, menu.CoinText.Text) == ("100", "0")));

        Click(Rows[0]);

        // Both texts are compared together, so a prize added to the wrong balance, or to both,
        // never satisfies the wait.
        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => (menu.TokenText.Text, menu.CoinText.Text) == (tokens, coins)));
        Assert.True(hub.Menu.Ui.UI.CoinParent.Exists());
    }
}
