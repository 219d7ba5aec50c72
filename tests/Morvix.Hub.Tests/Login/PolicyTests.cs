/*
 * Opens the policy dialog on the login scene and checks that each of its two buttons loads its own
 * server page in the recording web view and closes the dialog. Before choosing, it checks the
 * texts and that neither a close button nor a tap outside the window offers a way out.
 */
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class PolicyTests : LoginSceneFixture
{
    /// <summary>
    /// Both buttons are choices here: the one named CancelButton opens the privacy policy, it does
    /// not just dismiss the dialog.
    /// </summary>
    [Theory]
    [InlineData("CancelButton", "privacy-policy?webview=true")]
    [InlineData("ConfirmButton", "terms-and-conditions?webview=true")]
    public async Task The_policy_dialog_opens_the_chosen_server_page_in_the_in_app_viewer(string button, string page)
    {
        Login.Driver.Click(LoginScene.PolicyButtonPath);
        var dialog = Login.ShownDialogue!;
        Assert.Equal(("CONFIRM", LoginSceneManager.PolicyTitle, LoginSceneManager.PolicyDescription),
            (dialog.headerText!.Text, dialog.titleText!.Text, dialog.shortTitleText!.Text));
        Assert.Equal(("Privacy Policy", "TERMS & CONDITIONS"), (dialog.cancelButton!.Caption!.Text, dialog.confirmButton!.Caption!.Text));
        Assert.False(dialog.closeButton!.ActiveSelf);

        // Not cancelable: a tap on the dim around the window leaves it up.
        Login.Driver.ClickAt(new System.Numerics.Vector2(10, 10));
        Assert.NotNull(Login.ShownDialogue);

        Login.Driver.Click(dialog.Object.FindChild("Window/" + button)!);
        Assert.True(await Login.RunUntil(() => Login.WebViews.Loaded.Count > 0));

        Assert.Equal([Server.BaseUrl + page], Login.WebViews.Loaded);
        Assert.Null(Login.ShownDialogue);
    }
}
