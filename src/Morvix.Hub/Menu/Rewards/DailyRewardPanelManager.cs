/*
 * Loads the daily streak, turns it into tile states and runs either a countdown or a claim.
 * OnShown requests the status and ApplyStatus stores it in the public fields, from which
 * ShowDailyRewardPanel chooses between timer and claim button and paints the tiles. When the
 * countdown runs out, FetchAfterReset asks again and feeds its answer through the same ApplyStatus
 * path. timerRoutine holds whichever of the two routines is running, so hiding or repainting the
 * panel can cancel it; pendingClaims counts claim requests still unanswered.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>
/// The seven-day reward calendar. Each showing asks the server for the streak, paints the days as
/// claimed, claimable or upcoming, and offers the claim button or counts down to the next daily reset.
/// A claim hides the panel and flies the reward into the menu's balance.
/// </summary>
public sealed class DailyRewardPanelManager : Behaviour
{
    public const string StatusPath = "api/ajax/get-user-daily-reward-status";
    public const string ClaimPath = "api/ajax/get-user-daily-reward";
    public const string StatusFailedToast = "Unable to get Reward Status";
    public const string WaitToast = "Please wait for the next day.";
    public const string ClaimFailedTitle = "Unable to claim reward";
    public const int Days = 7;

    private static readonly TimeSpan ResetTimeOfDay = new(10, 10, 12);
    // Open hubs spread their question at the reset, then ask again while the server's clock lags a little.
    private const float ResetFetchSpreadSeconds = 5;
    private const double ResetRetrySeconds = 3;
    /// <summary>
    /// These are repeats after the first request, so at most four go out, with three waits of three
    /// seconds between them.
    /// </summary>
    private const int ResetRetries = 3;

    public SceneObject TimerParentObject = null!;
    public SceneObject CanClaimText = null!;
    public Label TimerText = null!;
    public DailyRewardItem[] ItemObjects = [];
    public SceneObject ClaimButton = null!;
    public UIRect? claimableObject;
    public int completed;
    public bool canClaim;
    public int[] coinAmounts = [];
    public DateTime targetUtc;
    public TaskHandle? timerRoutine;

    private IRandom? random;
    private int pendingClaims;

    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    /// <summary>
    /// Resolved on first use: a registered IRandom wins, which lets the host control the spread,
    /// and SystemRandom serves otherwise.
    /// </summary>
    private IRandom Random => random ??= Host.Services.TryGet<IRandom>() ?? new SystemRandom();

    protected override void OnShown() => FetchStatus();

    protected override void OnHidden()
    {
        timerRoutine?.Cancel();
        timerRoutine = null;
        // Hiding abandons every claim still on its way.
        pendingClaims = 0;
    }

    private void FetchStatus() =>
        StartTask(Game.SendApiRequest<DailyRewardStatusData>(null, StaticStrings.BASE_URL + StatusPath, ApplyStatus, OnStatusFailed));

    private void ApplyStatus(DailyRewardStatusData? status)
    {
        status ??= new DailyRewardStatusData();
        completed = status.Completed;
        // The amounts are copied into an array of the panel's own; a missing list becomes an empty
        // one, which hides each tile in PaintTiles.
        coinAmounts = status.CoinAmounts is { } amounts ? [.. amounts] : [];
        canClaim = status.CanClaim;
        ShowDailyRewardPanel();
    }

    private void OnStatusFailed(string message)
    {
        Log.LogInformation("Error: {Message}", message);
        Game.uiManager?.ShowToast(StatusFailedToast);
        Object.SetActive(false);
    }

    /// <summary>
    /// Works from canClaim, completed and coinAmounts, so they must be set before the call. An old
    /// timer is cancelled first, otherwise two routines would write TimerText.
    /// </summary>
    public void ShowDailyRewardPanel()
    {
        TimerParentObject.SetActive(!canClaim);
        CanClaimText.SetActive(canClaim);
        ClaimButton.SetActive(canClaim);
        timerRoutine?.Cancel();
        timerRoutine = null;
        if (!canClaim)
        {
            SetNextTargetTime();
            timerRoutine = StartTask(TimerRoutine());
        }
        PaintTiles();
    }

    private void PaintTiles()
    {
        var ui = Game.uiManager;
        if (ui == null) return;
        if (coinAmounts.Length < Days)
            Log.LogWarning("The daily reward status holds {Count} amounts; only the days with an amount are shown.", coinAmounts.Length);
        var claimablePainted = false;
        for (var i = 0; i < ItemObjects.Length; i++)
        {
            var day = i + 1;
            var tile = ItemObjects[i];
            var hasData = i < coinAmounts.Length;
            tile.Object.SetActive(hasData);
            if (!hasData) continue;
            // completed is compared with the one-based day. With completed 3 and canClaim true,
            // days 1 and 2 are claimed, day 3 is claimable and days 4 to 7 are upcoming; with
            // canClaim false, day 3 is painted as upcoming too.
            var state = day < completed ? DailyRewardTileState.Claimed
                : day == completed && canClaim ? DailyRewardTileState.Claimable
                : DailyRewardTileState.Upcoming;
            tile.Paint(day, state, coinAmounts[i], ui.ButtonSprites, ui.ColorPalette);
            if (state != DailyRewardTileState.Claimable) continue;
            claimableObject = tile.Object.GetBehaviour<UIRect>();
            claimablePainted = true;
            Game.soundManager?.PlayAchievementSound();
        }
        if (canClaim && !claimablePainted)
        {
            // The reward then flies from the claim button.
            claimableObject = null;
            Log.LogWarning("The daily reward is claimable but day {Day} has no tile.", completed);
        }
    }

    public void SetNextTargetTime() => targetUtc = Host.Clock.GetUtcNow().UtcDateTime.Date + ResetTimeOfDay + TimeSpan.FromDays(1);

    private IEnumerator<Wait> TimerRoutine()
    {
        while (true)
        {
            // The remaining time is read from the clock on each pass, so late wake-ups do not add
            // up.
            var remaining = targetUtc - Host.Clock.GetUtcNow().UtcDateTime;
            if (remaining.TotalSeconds <= 0)
            {
                TimerText.Text = "00:00:00";
                // The follow-up takes over the handle, so OnHidden can still cancel it after this
                // routine ends.
                timerRoutine = StartTask(FetchAfterReset());
                yield break;
            }
            TimerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
                remaining.Hours, remaining.Minutes, remaining.Seconds);
            yield return Wait.Seconds(1);
        }
    }

    // The reward of the new day is usually claimable now; the countdown stays at zero meanwhile.
    private IEnumerator<Wait> FetchAfterReset()
    {
        yield return Wait.Seconds(Random.Range(0, ResetFetchSpreadSeconds));
        for (var attempt = 0; ; attempt++)
        {
            DailyRewardStatusData? answer = null;
            string? error = null;
            yield return Wait.For(Game.SendApiRequest<DailyRewardStatusData>(null, StaticStrings.BASE_URL + StatusPath,
                status => answer = status ?? new DailyRewardStatusData(), message => error = message));
            if (error != null)
            {
                OnStatusFailed(error);
                yield break;
            }
            // Neither callback ran, so there is no status to apply.
            if (answer == null) yield break;
            if (answer.CanClaim || attempt >= ResetRetries)
            {
                // Cleared first because ApplyStatus leads to ShowDailyRewardPanel, which cancels
                // timerRoutine, and that handle is the routine running this very code.
                timerRoutine = null;
                ApplyStatus(answer);
                yield break;
            }
            yield return Wait.Seconds(ResetRetrySeconds);
        }
    }

    public void OnClaimButtonClick()
    {
        if (!canClaim)
        {
            Game.uiManager?.ShowToast(WaitToast);
            return;
        }
        // canClaim stays true after a tap, so several requests can be open at once. Each callback
        // lowers the count before acting, which lets OnClaimFailed see only the others: with two
        // open, the first refusal leaves 1 and stays silent, and a second one reaches 0 and shows
        // the dialogue.
        pendingClaims++;
        StartTask(Game.SendApiRequest<Prizes>(null, StaticStrings.BASE_URL + ClaimPath,
            prize =>
            {
                pendingClaims--;
                OnClaimed(prize);
            },
            message =>
            {
                pendingClaims--;
                OnClaimFailed(message);
            }));
    }

    private void OnClaimed(Prizes? prize)
    {
        if (prize == null)
        {
            Log.LogWarning("The daily reward claim was answered without a prize.");
            return;
        }
        // The start point is read before the panel is hidden: the claimable tile if it still
        // exists, else the claim button, else the default position.
        var from = claimableObject.Exists() ? claimableObject : ClaimButton.GetBehaviour<UIRect>();
        var collect = from?.WorldPosition ?? default;
        Object.SetActive(false);
        Game.menuScreenManager?.ShowReward(collect, prize);
    }

    private void OnClaimFailed(string message)
    {
        Log.LogInformation("Error: {Message}", message);
        // A second tap's refusal ("already claimed") must not report a failure while the first claim may still pay.
        if (pendingClaims > 0) return;
        Game.uiManager?.ShowDialogueWindow(ClaimFailedTitle, "Error: " + message, null, cancelable: false,
            headertext: "Error", cancelButtonText: "Cancel", confirmButtonText: "Ok");
    }
}
