using Morvix.Hub.App;

namespace Morvix.Hub.Login;

// The policy pages of the server, offered in one dialog and opened in the in-app viewer.
public sealed partial class LoginSceneManager
{
    public const string PolicyTitle = "Which one do you like to view?";
    public const string PolicyDescription =
        "Please click on the below buttons to view our privacy policy or terms and conditions";
    public const string PrivacyPolicyPage = "privacy-policy";
    public const string TermsPage = "terms-and-conditions";

    public void OnPolicyBtnClicked() =>
        Game.uiManager?.ShowDialogueWindow(PolicyTitle, PolicyDescription, OpenPolicyPage, cancelable: false,
            headertext: "CONFIRM", cancelButtonText: "Privacy Policy", confirmButtonText: "TERMS & CONDITIONS",
            show: true, hasOnScreenDialogue: false);

    // The confirm button gives true (terms), the cancel button false (privacy policy).
    private void OpenPolicyPage(bool terms) =>
        StartTask(Game.OpenWebPage(StaticStrings.BASE_URL + (terms ? TermsPage : PrivacyPolicyPage) + "?webview=true"));
}
