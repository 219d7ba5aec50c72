/*
 * Builds the cash-out overlay and hands its controls to a WithdrawPanel, which does the checking
 * and sending. The drop-down order and the first placeholder have to agree with that class,
 * because it works by index and starts on PayPal. As the button binds to the panel object's
 * method, the object is created before it and attached to the root at the end.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>The cash-out panel ("GetCashPanel"): method, account, gems, the status line and the withdrawal button.</summary>
public static class WithdrawPanelScene
{
    public const string ObjectName = "GetCashPanel";

    public static SceneObject Build(SceneObject canvas, UiKit kit)
    {
        var (root, panel) = kit.TitledPanel(canvas, ObjectName, "Get Cash", new Vector2(410, 530));
        kit.TextBox(panel, "Hint", "Turn your gems into a payout. 100 gems make ৳1.", UiKit.Top, new Vector2(0, -66),
            new Vector2(390, 26), UiKit.SmallSize - 1, kit.Palette.TextSecondary);

        kit.FieldCaption(panel, "MethodCaption", "Payout method", new Vector2(0, -102), 354);
        // The positions select entries of WithdrawPanel.Methods, so options and entries must be
        // changed together.
        var method = kit.DropDown(panel, "withdrawMethodDropdown", ["PayPal", "bKash", "Nagad"], new Vector2(0, -126), 362);
        kit.FieldCaption(panel, "AccountCaption", "Account", new Vector2(0, -190), 354);
        // The PayPal text fits the initial method; WithdrawPanel replaces it when another one is
        // picked.
        var account = kit.InputField(panel, "withdrawAccountInputField", "Enter Your PayPal Email", new Vector2(0, -214), 362);
        kit.FieldCaption(panel, "AmountCaption", "Gems", new Vector2(0, -278), 354);
        var amount = kit.InputField(panel, "withdrawAmountInputField", "Enter Your Gems Amount", new Vector2(0, -302), 362,
            InputContentType.Integer);
        // Eleven characters hold the longest 32-bit value with its sign, -2147483648. Longer
        // numbers such as 99999999999 still fit the field and are turned down when parsed.
        amount.CharacterLimit = 11;

        var withdraw = new WithdrawPanel
        {
            withdrawMethodDropdown = method,
            withdrawAccountInputField = account,
            withdrawAmountInputField = amount,
            statusText = kit.StatusLine(panel, new Vector2(0, -362), 362),
        };
        kit.ClickButton(panel, "WithdrawalButton", kit.Buttons.Yellow, "Withdraw", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(220, 56), withdraw.OnWithdrawalButtonClicked);
        // Attached once all four references are set, since OnShown uses each of them.
        root.AddBehaviour(withdraw);
        return root;
    }
}
