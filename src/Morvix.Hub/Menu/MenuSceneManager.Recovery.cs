using Morvix.Engine.Tasks;

namespace Morvix.Hub.Menu;

// A start-up step that failed is never the end: the player sees why, and the step runs again by
// itself once the server answers.
public sealed partial class MenuSceneManager
{
    public const double ProbeIntervalSeconds = 3;
    public const double RetryDelaySeconds = 5;

    private TaskHandle? recovery;
    private bool noInternetShown;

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
            // The server is there but refused or failed the request: say so, then try again.
            UI?.ShowToast(error);
            yield return Wait.Seconds(RetryDelaySeconds);
        }
        else
        {
            ShowNoInternet(true);
            while (!reachable)
            {
                yield return Wait.Seconds(ProbeIntervalSeconds);
                yield return Wait.For(Game.HasInternetAccess(answer => reachable = answer));
            }
            ShowNoInternet(false);
        }
        UI?.ShowGameLoading(true);
        retry();
    }

    private void ShowNoInternet(bool show)
    {
        if (show == noInternetShown || UI is not { } ui) return;
        noInternetShown = show;
        ui.tmp_noInternet = show;
        ui.CheckInternetConnection();
    }
}
