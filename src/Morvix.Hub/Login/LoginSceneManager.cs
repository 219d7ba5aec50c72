using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.App;

namespace Morvix.Hub.Login;

/// <summary>
/// The login scene's controller: resumes a stored sign-in, or signs the player in with Google (system
/// browser and deep link back) or as a guest of this device, then loads the menu scene. Every way in
/// stores the pair, renews it once to prove it works and ends in <see cref="HandleLoginDetails"/>.
/// </summary>
public sealed partial class LoginSceneManager : Behaviour
{
    /// <summary>The group of sign-in buttons: shown while the player has to sign in.</summary>
    public SceneObject? LoginButtonObject;

    /// <summary>Shown while the credential store is still being opened: the sign-in is being checked.</summary>
    public SceneObject? CheckingObject;

    public const string CheckingText = "Checking your sign-in...";

    /// <summary>Development switch: skips every sign-in and uses <see cref="TestLoginDetails"/>.</summary>
    public bool TestLogin;

    /// <summary>Access token, refresh token and user id used when <see cref="TestLogin"/> is on.</summary>
    public string[] TestLoginDetails = ["", "", ""];

    /// <summary>
    /// The sign-in link being verified or last verified, so a second delivery of the same link is
    /// ignored. Cleared when the scene is entered again and when a verification fails.
    /// </summary>
    private string? handledDeepLink;

    private IDeepLinkSource? deepLinks;

    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    private static HubSettings Settings => Game.Settings;

    protected override void OnShown()
    {
        handledDeepLink = null;
        deepLinks = Host.Services.TryGet<IDeepLinkSource>();
        if (deepLinks == null) return;
        deepLinks.DeepLinkActivated -= OnDeepLinkActivated;
        deepLinks.DeepLinkActivated += OnDeepLinkActivated;
    }

    protected override void OnHidden()
    {
        if (deepLinks != null) deepLinks.DeepLinkActivated -= OnDeepLinkActivated;
    }

    protected override void OnFirstFrame()
    {
        if (TestLogin)
        {
            HandleLoginDetails(TestLoginDetails[0], TestLoginDetails[1], TestLoginDetails[2]);
            return;
        }
        // The frame loop never waits for a slow credential store: the scene says it is checking meanwhile.
        var secrets = Host.Services.Get<IProtectedStorage>();
        if (secrets.IsReady)
        {
            StartSignIn();
            return;
        }
        CheckingObject?.SetActive(true);
        StartTask(WaitForCredentialStore(secrets));
    }

    private IEnumerator<Wait> WaitForCredentialStore(IProtectedStorage secrets)
    {
        yield return Wait.Until(() => secrets.IsReady);
        CheckingObject?.SetActive(false);
        StartSignIn();
    }

    private void StartSignIn()
    {
        MoveEarlierGuest();
        if (Settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN).Length == 0)
        {
            ShowLoginButtons(true);
            return;
        }
        ResumeStoredSignIn();
    }

    /// <summary>Completes a sign-in: the session in memory and in the store, then the menu scene.</summary>
    public void HandleLoginDetails(string accessToken, string refreshToken, string uid)
    {
        Game.JWT_TOKEN = accessToken;
        Game.USER_ID = uid;
        StorePair(accessToken, refreshToken, uid);
        ShowLoginButtons(false);
        Game.StartMenuScene();
    }

    private static void StorePair(string accessToken, string refreshToken, string uid)
    {
        Settings.SetString(StaticStrings.KEY_JWT_TOKEN, accessToken);
        Settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, refreshToken);
        Settings.SetString(StaticStrings.KEY_USER_ID, uid);
    }

    // Proves a fresh pair by one renewal: the menu on success; a refusal clears the store and brings the
    // buttons back; a server out of reach keeps the pair and waits for it, as a resume does.
    private void VerifyNewPair()
    {
        StartTask(Game.Renew(outcome =>
        {
            Game.uiManager?.ShowGameLoading(false);
            if (outcome.Renewed)
            {
                HandleLoginDetails(Game.JWT_TOKEN, Settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN), Game.USER_ID);
                return;
            }
            handledDeepLink = null;
            if (outcome.ServerUnreachable)
            {
                ShowLoginButtons(false);
                WaitForServer(outcome.UnreachableError!);
                return;
            }
            Settings.DeleteAll();
            ShowLoginButtons(true);
        }));
    }

    private void ShowLoginButtons(bool show) => LoginButtonObject?.SetActive(show);
}
