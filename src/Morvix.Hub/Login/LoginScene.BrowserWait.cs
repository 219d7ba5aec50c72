/*
 * Builds the card, hidden at first, that the manager shows in place of the sign-in buttons while a
 * Google sign-in waits on the system browser.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Login;

public static partial class LoginScene
{
    /// <summary>
    /// Must keep in step with the object names given in BuildBrowserWait.
    /// </summary>
    public const string BrowserWaitPath = "Canvas/BrowserWait";
    public const string BrowserWaitCancelPath = BrowserWaitPath + "/Card/CancelButton";

    // Takes the place of the sign-in card while the browser has the player.
    private static SceneObject BuildBrowserWait(SceneObject canvas, UiKit kit, LoginSceneManager manager)
    {
        var group = UiKit.Fill(canvas, "BrowserWait");
        group.SetActive(false);
        // Same offset and size as the sign-in card, so the swap does not shift the card; Cancel
        // lands at -196, where the guest button was.
        var card = kit.Panel(group, "Card", UiKit.Center, new Vector2(0, -125), CardSize);
        kit.TextBox(card, "Title", LoginSceneManager.BrowserWaitTitle, UiKit.Top, new Vector2(0, -30), new Vector2(340, 34),
            UiKit.TitleSize, kit.Palette.primary, bold: true);
        kit.TextBox(card, "Hint", "Finish signing in with Google in the browser window. You come back here by yourself.",
            UiKit.Top, new Vector2(0, -80), new Vector2(330, 80), UiKit.BodySize, kit.Palette.TextSecondary);
        SignInButton(card, kit, "CancelButton", kit.Buttons.Gray, "Cancel", new Vector2(0, -196),
            manager.OnBrowserWaitCancelClicked);
        return group;
    }
}
