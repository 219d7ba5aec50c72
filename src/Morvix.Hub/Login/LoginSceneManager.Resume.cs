using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Login;

// Resuming the stored sign-in. Only a renewal the server refused forgets it: when the server could not
// be reached, the sign-in is kept, the player is told, and the resume runs again on a retry or as soon
// as the server answers.
public sealed partial class LoginSceneManager
{
    public const string UnreachableTitle = "Server not reachable";
    public const string UnreachableDescription =
        "The Morvix server cannot be reached right now. You stay signed in: we try again as soon as it answers.";
    public const string UnreachableHeader = "OFFLINE";
    public const string RetryButtonText = "RETRY";
    public const string QuitButtonText = "QUIT";

    /// <summary>How often the server is probed while it cannot be reached.</summary>
    public const double ProbeSeconds = 5;

    private Schedule? probe;

    private void ResumeStoredSignIn()
    {
        ShowLoginButtons(false);
        StartTask(Game.Renew(outcome =>
        {
            if (outcome.Renewed)
                HandleLoginDetails(Game.JWT_TOKEN, Settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN), Game.USER_ID);
            else if (outcome.ServerUnreachable) WaitForServer(outcome.UnreachableError!);
            else
            {
                Settings.DeleteAll();
                ShowLoginButtons(true);
            }
        }));
    }

    private void WaitForServer(string error)
    {
        Log.LogWarning("The stored sign-in is kept: the server could not be reached ({Error})", error);
        Game.uiManager?.ShowDialogueWindow(UnreachableTitle, UnreachableDescription, OnUnreachableAnswered, cancelable: false,
            headertext: UnreachableHeader, cancelButtonText: QuitButtonText, confirmButtonText: RetryButtonText);
        probe?.Cancel();
        probe = RunEvery(ProbeSeconds, () => StartTask(Game.HasInternetAccess(OnProbed)), ProbeSeconds);
    }

    private void OnUnreachableAnswered(bool retry)
    {
        probe?.Cancel();
        if (retry) ResumeStoredSignIn();
        else Game.QuitApplication();
    }

    private void OnProbed(bool answered)
    {
        if (!answered || probe == null) return;
        probe.Cancel();
        probe = null;
        if (Game.uiManager?.dialogueObject is { } dialog && dialog.Exists()) dialog.GetBehaviour<DialogueController>()?.HideDialogue();
        ResumeStoredSignIn();
    }
}
