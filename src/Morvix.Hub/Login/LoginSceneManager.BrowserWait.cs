using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.App;

namespace Morvix.Hub.Login;

// While a Google sign-in goes on in the system browser the scene says so and offers a way back; a
// browser that could not start, or whose handler failed at once, is reported instead of waited for.
public sealed partial class LoginSceneManager
{
    public const string BrowserWaitTitle = "Continue in your browser";

    /// <summary>The "Continue in your browser" card with its Cancel button.</summary>
    public SceneObject? BrowserWaitObject;

    private TaskHandle? browserOpening;

    public void OnGoogleLoginButtonClick()
    {
        var pending = PendingSignIn.Start(Host.Time);
        var page = StaticStrings.BASE_URL + GoogleLoginPath + GoogleLoginQuery + "&state=" + pending.State;
        if (Host.Services.TryGet<ISystemBrowser>() is not { } browser)
        {
            ReportNoBrowser(page);
            return;
        }
        PendingGoogleSignIn = pending;
        ShowLoginButtons(false);
        ShowBrowserWait(true);
        browserOpening?.Cancel();
        browserOpening = StartTask(OpenSignInPage(browser, page));
    }

    /// <summary>Gives up the sign-in: a link that still arrives for it is refused.</summary>
    public void OnBrowserWaitCancelClicked() => EndBrowserWait();

    // No sign-in is waited for any more: the buttons come back.
    private void EndBrowserWait()
    {
        browserOpening?.Cancel();
        PendingGoogleSignIn = null;
        ShowBrowserWait(false);
        ShowLoginButtons(true);
    }

    private IEnumerator<Wait> OpenSignInPage(ISystemBrowser browser, string page)
    {
        var opening = browser.OpenAndConfirmAsync(page);
        yield return Wait.For(opening);
        if (opening.IsCompletedSuccessfully && opening.GetAwaiter().GetResult()) yield break;
        PendingGoogleSignIn = null;
        ShowBrowserWait(false);
        ShowLoginButtons(true);
        ReportNoBrowser(page);
    }

    private void ReportNoBrowser(string page)
    {
        Log.LogWarning("The sign-in page could not be opened in the system browser: {Page}", WithoutQuery(page));
        Game.uiManager?.ShowToast(NoBrowserToast);
    }

    private void ShowBrowserWait(bool show) => BrowserWaitObject?.SetActive(show);
}
