/*
 * Lays out the overlay and connects it to a RedeemCodePanel that reads the code field and handles
 * both buttons. The behaviour object is created before the buttons because they bind to its
 * methods, and it joins the root once its field is set.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>The redeem code panel: the code field, the redeem button and the way to the code shop.</summary>
public static class RedeemCodePanelScene
{
    public static SceneObject Build(SceneObject canvas, UiKit kit)
    {
        var (root, panel) = kit.TitledPanel(canvas, nameof(RedeemCodePanel), "Redeem Code", new Vector2(410, 400));
        kit.TextBox(panel, "Hint", "Have a code? Redeem it for a reward.", UiKit.Top, new Vector2(0, -66), new Vector2(350, 26),
            UiKit.SmallSize, kit.Palette.TextSecondary);
        kit.FieldCaption(panel, "CodeCaption", "Code", new Vector2(0, -108), 354);
        // OnShown empties this field, so it must be assigned before the behaviour is attached
        // below.
        var redeem = new RedeemCodePanel
        {
            redeemCodeInputField = kit.InputField(panel, "redeemCodeInputField", "Enter Your Redeem Code", new Vector2(0, -132), 362),
        };
        kit.ClickButton(panel, "RedeemButton", kit.Buttons.Green, "Redeem", UiKit.Top, new Vector2(0, -204),
            new Vector2(220, 56), redeem.OnRedeemCodeButtonClicked);
        kit.TextBox(panel, "ShopHint", "No code yet?", UiKit.Bottom, new Vector2(0, 88), new Vector2(350, 24), UiKit.SmallSize,
            kit.Palette.TextSecondary);
        // Anchored to the bottom, unlike the redeem button, so it keeps its place there if the
        // panel height changes.
        kit.ClickButton(panel, "PurchaseCodeButton", kit.Buttons.Blue, "Buy a Code", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(220, 52), redeem.OnPurchaseCodeBtnClicked, UiKit.BodySize);
        root.AddBehaviour(redeem);
        return root;
    }
}
