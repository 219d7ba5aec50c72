/*
 * Builds the overlay under the canvas and wires it to an ExchangePanel, which holds all the
 * behaviour. The controls are created first and handed to the panel object, then the button is
 * bound to its click method, and the behaviour is attached to the root last. The change handlers
 * are not bound here, since the panel attaches them itself when shown.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>The exchange panel: source and target side by side, the amount, the status line and the exchange button.</summary>
public static class ExchangePanelScene
{
    /// <summary>
    /// ExchangePanel works with these positions, not the texts: 0 is no choice, 1 Gold, 2 Gems.
    /// Both drop-downs share the list, so a reordering changes what is sent.
    /// </summary>
    private static readonly string[] Currencies = ["Select", "Gold", "Gems"];

    public static SceneObject Build(SceneObject canvas, UiKit kit)
    {
        var (root, panel) = kit.TitledPanel(canvas, nameof(ExchangePanel), "Exchange", new Vector2(410, 450));
        kit.TextBox(panel, "Hint", "100 Gold make 1 Gem, less 2 %.", UiKit.Top, new Vector2(0, -66), new Vector2(350, 26),
            UiKit.SmallSize, kit.Palette.TextSecondary);

        kit.FieldCaption(panel, "FromCaption", "From", new Vector2(-100, -104), 152);
        kit.FieldCaption(panel, "ToCaption", "To", new Vector2(100, -104), 152);
        var from = kit.DropDown(panel, "ExchangeFromDropdown", Currencies, new Vector2(-100, -128), 160);
        kit.TextBox(panel, "Arrow", "→", UiKit.Top, new Vector2(0, -128), new Vector2(36, 50), UiKit.CaptionSize, kit.Palette.primary,
            bold: true);
        var to = kit.DropDown(panel, "ExchangeToDropdown", Currencies, new Vector2(100, -128), 160);

        kit.FieldCaption(panel, "AmountCaption", "Amount", new Vector2(0, -196), 354);
        // The Gold placeholder matches the source drop-down at index 0, which the panel treats as
        // Gold.
        var amount = kit.InputField(panel, "AmountInputField", ExchangePanel.GoldPlaceholder, new Vector2(0, -220), 362,
            InputContentType.Integer);
        amount.CharacterLimit = 11;

        var exchange = new ExchangePanel
        {
            AmountInputField = amount,
            ExchangeFromDropdown = from,
            ExchangeToDropdown = to,
            statusText = kit.StatusLine(panel, new Vector2(0, -280), 362),
        };
        kit.ClickButton(panel, "ExchangeButton", kit.Buttons.Green, "Exchange", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(220, 56), exchange.OnExchangeButtonClicked);
        root.AddBehaviour(exchange);
        return root;
    }
}
