using Microsoft.Extensions.Logging;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

// A start-up step that failed is never the end: the player is told what is true (the server cannot be
// reached, or it answered with an error), and the step runs again by itself, with a growing pause while
// the server keeps failing, or at once from the dialog's Retry.
public sealed partial class MenuSceneManager
{
    public const double ProbeIntervalSeconds = 3;
    public const double RetryDelaySeconds = 5;
    public const double LongestRetryDelaySeconds = 60;

    public const string UnreachableMessage = "Cannot reach the Morvix server. Check your connection.";
    public const string ServerErrorMessage = "The Morvix server answered with an error. Retrying...";
    public const string StartupFailedTitle = "Your hub could not be loaded";
    public const string NoReasonGiven = "The Morvix server answered with an error. Please try again in a moment.";
    public const string RetryCaption = "Retry";
    public const string CloseCaption = "Close";

    private TaskHandle? recovery;
    private TaskHandle? bannerWatch;
    private int startupFailures;
    private bool failureDialogShown;
    private bool noInternetShown;

    /// <summary>How long the start-up waits before its next try after <paramref name="failures"/> failed answers in a row.</summary>
    public static double RetryDelayAfter(int failures) =>
        Math.Min(LongestRetryDelaySeconds, RetryDelaySeconds * Math.Pow(2, Math.Max(0, failures - 1)));

    private void Recover(string error, Action retry)
    {
        UI?.ShowGameLoading(false);
        if (recovery is { State: WorkState.Running }) return;
        recovery = StartTask(RecoverAndRetry(error, retry));
    }

    private IEnumerator<Wait> RecoverAndRetry(string error, Action retry)
    {
        var reachable = false;
        yield return Wait.For(Game.HasInternetAccess(answer => reachable = answer));
        if (reachable)
        {
            // The server is there but refused or failed the request: one dialog, then a calmer and calmer retry.
            startupFailures++;
            ShowNoInternet(false);
            ShowStartupFailed(error, retry);
            yield return Wait.Seconds(RetryDelayAfter(startupFailures));
        }
        else
        {
            ShowNoInternet(true, UnreachableMessage);
            while (!reachable)
            {
                yield return Wait.Seconds(ProbeIntervalSeconds);
                yield return Wait.For(Game.HasInternetAccess(answer => reachable = answer));
            }
            ShowNoInternet(false);
        }
        retry();
    }

    private void ShowStartupFailed(string error, Action retry)
    {
        if (failureDialogShown || UI is not { } ui) return;
        failureDialogShown = true;
        ui.ShowDialogueWindow(StartupFailedTitle, string.IsNullOrWhiteSpace(error) ? NoReasonGiven : error, retryNow =>
            {
                failureDialogShown = false;
                if (!retryNow) return;
                recovery?.Cancel();
                UI?.ShowGameLoading(true);
                retry();
            },
            cancelable: false, cancelButtonText: CloseCaption, confirmButtonText: RetryCaption);
    }

    // A start-up step got its answer: the episode of failures is over.
    private void StartupStepAnswered()
    {
        startupFailures = 0;
        if (!failureDialogShown || UI is not { } ui) return;
        failureDialogShown = false;
        if (ui.dialogueObject?.GetBehaviour<DialogueController>()?.titleText?.Text == StartupFailedTitle)
            ui.dialogueObject.SetActive(false);
    }

    // A failed balance poll: the banner says why, and the server is asked again every few seconds
    // until it answers, not only at the next 65-second poll.
    private void WatchBalanceUntilAnswered()
    {
        if (bannerWatch is { State: WorkState.Running }) return;
        bannerWatch = StartTask(BalanceWatch());
    }

    private IEnumerator<Wait> BalanceWatch()
    {
        var first = true;
        while (true)
        {
            if (!first) yield return Wait.Seconds(ProbeIntervalSeconds);
            var reachable = false;
            yield return Wait.For(Game.HasInternetAccess(answer => reachable = answer));
            if (!reachable)
            {
                ShowNoInternet(true, UnreachableMessage);
                first = false;
                continue;
            }
            if (first) ShowNoInternet(true, ServerErrorMessage);
            first = false;
            var answered = false;
            yield return Wait.For(Game.SendApiRequest<GetUserBalanceData>(null, StaticStrings.BASE_URL + UserBalancePath,
                balance =>
                {
                    answered = true;
                    HandleUserBalance(balance);
                },
                error => Log.LogError("{Error}", error)));
            if (answered)
            {
                ShowNoInternet(false);
                yield break;
            }
            ShowNoInternet(true, ServerErrorMessage);
        }
    }

    private void ShowNoInternet(bool show, string message = "")
    {
        if (UI is not { } ui) return;
        if (show == noInternetShown && (!show || ui.noInternetMessage == message)) return;
        noInternetShown = show;
        if (show) ui.noInternetMessage = message;
        ui.tmp_noInternet = show;
        ui.CheckInternetConnection();
    }
}
