/*
 * Lays out the referral screen's body and connects its two changing labels and its button to a
 * ReferScreenManager. The labels start empty; the manager fills them from the user details each
 * time it is shown. Static texts need no reference and are left to the scene.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Referral;

/// <summary>The body of the referral screen: the player's code on a card, who referred them, and the invite button.</summary>
public static class ReferralScreenScene
{
    public static void Build(SceneObject screen, SceneObject body, UiKit kit)
    {
        var card = UiKit.Box(body, "CodeCard", UiKit.Top, new Vector2(0, -104), new Vector2(340, 130));
        var back = UiKit.Surface(card, kit.Palette.secondary.WithAlpha(0.6f), 20);
        back.OutlineColor = kit.Palette.primary.WithAlpha(0.7f);
        back.OutlineWidth = 2;
        kit.TextBox(card, "Caption", "Your Refer Code", UiKit.Top, new Vector2(0, -16), new Vector2(300, 24), UiKit.SmallSize,
            kit.Palette.TextSecondary, bold: true);
        var code = kit.TextBox(card, "referCodeText", "", UiKit.Top, new Vector2(0, -48), new Vector2(300, 48), 34,
            kit.Palette.primary, bold: true);
        // The code is kept on one line, since a break in the middle would make it read as two.
        code.Wrap = false;

        var manager = new ReferScreenManager
        {
            referCodeText = code,
            referedByText = kit.TextBox(body, "referedByText", "", UiKit.Top, new Vector2(0, -252), new Vector2(360, 30),
                UiKit.BodySize, kit.Palette.Green, bold: true),
        };
        kit.TextBox(body, "HowItWorks", "Share your invite link. Friends who join and enter your code count towards your Refer tasks.",
            UiKit.Top, new Vector2(0, -296), new Vector2(350, 72), UiKit.SmallSize + 1, kit.Palette.TextSecondary);
        kit.ClickButton(body, "ReferAFriendButton", kit.Buttons.Green, "Share Invite Link", UiKit.Top, new Vector2(0, -392),
            new Vector2(260, 58), manager.OnReferAFriendButtonClicked);
        // The manager sits on the screen rather than on the body, so its OnShown follows the
        // screen object.
        screen.AddBehaviour(manager);
    }
}
