/*
 * Turns the form into one conversion request at a time. OnShown empties the fields and attaches
 * three change handlers, which keep FromCoinType, ToCoinType and the status line in step with the
 * controls. Those live messages do not block the button, so a tap runs Refusal over the whole form
 * before the amount and both currencies are sent. The success or failure callback then releases
 * requestPending, and a reward goes on through HandlePrizes, which hides the panel and starts the
 * balance animation.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>
/// The exchange overlay: Gold (tokens) into Gems (coins) or back. Two drop-downs pick the currencies,
/// the amount field shows the minimum or an estimate while typing, and the exchange button checks the
/// form against the minimums and the known balances before the server converts.
/// </summary>
public sealed class ExchangePanel : Behaviour
{
    public const string ExchangePath = "api/ajax/exchange-user-coins";
    public const string GoldPlaceholder = "Enter Your Gold Amount";
    public const string GemsPlaceholder = "Enter Your Gems Amount";
    public const string InvalidAmount = "Please enter a valid amount.";

    public InputField AmountInputField = null!;
    public DropDown ExchangeFromDropdown = null!;
    public DropDown ExchangeToDropdown = null!;
    public Label statusText = null!;
    /// <summary>
    /// Minimums count in the currency given away: 50000 Gold is estimated at 490 Gems, and 500 Gems
    /// at 49000 Gold.
    /// </summary>
    public readonly int MinimumTokenAmount = 50000;
    public readonly int MinimumGemAmount = 500;
    public CoinType FromCoinType = CoinType.Token;
    public CoinType ToCoinType = CoinType.Token;

    // Each exchange is its own ledger operation on the server, so a second tap must not send another.
    private bool requestPending;

    /// <summary>
    /// Null when there is no game manager or no user details yet; Refusal then counts the balance
    /// as 0.
    /// </summary>
    private static GetUserDetailsData? User => GameManager.Instance?.userDetails;

    protected override void OnShown()
    {
        statusText.Text = "";
        AmountInputField.Text = "";
        // Detaching first keeps a second show without a hide in between from attaching a handler
        // twice.
        DetachHandlers();
        ExchangeFromDropdown.OnValueChanged.AddHandler(OnExchangeFromDropdownChanged);
        ExchangeToDropdown.OnValueChanged.AddHandler(OnExchangeToDropdownChanged);
        AmountInputField.OnValueChanged.AddHandler(OnAmountValueChange);
    }

    protected override void OnHidden()
    {
        DetachHandlers();
        requestPending = false;
    }

    public void OnExchangeFromDropdownChanged(int index)
    {
        var value = LogSelection(ExchangeFromDropdown);
        // Index 0 (Select) counts as Gold just like index 1, so placeholder, minimum and
        // FromCoinType agree before a choice is made; Refusal still rejects index 0.
        var gold = value <= 1;
        AmountInputField.Placeholder = gold ? GoldPlaceholder : GemsPlaceholder;
        FromCoinType = gold ? CoinType.Token : CoinType.Coin;
        // The target was checked against the previous source, so it has to be picked again.
        ExchangeToDropdown.Value = 0;
        ExchangeToDropdown.RefreshShownValue();
        AmountInputField.Text = "";
        // Cleared last, so that no message caused by the resets above stays on screen.
        statusText.Text = "";
    }

    public void OnExchangeToDropdownChanged(int index)
    {
        var value = LogSelection(ExchangeToDropdown);
        string? refusal = null;
        switch (value)
        {
            // Going back to Select does not clear the status line, so a refusal can stay readable
            // after the reset at the end of this method.
            case 0:
                ToCoinType = CoinType.Token;
                if (ExchangeFromDropdown.Value == 0) refusal = "Select From Coin Type First.";
                break;
            case 1:
                statusText.Text = "";
                ToCoinType = CoinType.Token;
                if (FromCoinType == CoinType.Token) refusal = "You cannot exchange Gold to Gold.";
                break;
            default:
                statusText.Text = "";
                ToCoinType = CoinType.Coin;
                if (FromCoinType == CoinType.Coin) refusal = "You cannot exchange Gems to Gems.";
                break;
        }
        if (refusal == null) return;
        statusText.Text = refusal;
        // Refusal rejects index 0 before it looks at the currencies, so a refused target cannot be
        // sent, whatever ToCoinType holds.
        ExchangeToDropdown.Value = 0;
        ExchangeToDropdown.RefreshShownValue();
    }

    public void OnAmountValueChange(string value)
    {
        if (value.Length == 0)
        {
            statusText.Text = "";
            return;
        }
        if (!WalletAmount.TryParse(value, out var amount))
        {
            statusText.Text = InvalidAmount;
            return;
        }
        // Both minimums are positive, so a negative amount that parses ends in the minimum message
        // and never reaches an estimate.
        var minimum = Minimum;
        if (amount < minimum)
            statusText.Text = MinimumMessage(minimum);
        else if (FromCoinType == CoinType.Token)
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Estimated Gems: {0}", ExchangeEstimate.GemsForGold(amount));
        else
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Estimated Gold: {0}", ExchangeEstimate.GoldForGems(amount));
    }

    public void OnExchangeButtonClicked()
    {
        if (requestPending) return;
        if (Refusal() is { } refusal)
        {
            statusText.Text = refusal;
            return;
        }
        // The result can be ignored because Refusal has just parsed the same text successfully.
        WalletAmount.TryParse(AmountInputField.Text, out var amount);
        var body = new Dictionary<string, object?>
        {
            ["coin_amount"] = amount,
            ["from_coin"] = FromCoinType,
            ["to_coin"] = ToCoinType,
        };
        if (GameManager.Instance is not { } game) return;
        // Set only after the last early return: from here on a callback or OnHidden clears it,
        // while a return after this point would leave the button dead.
        requestPending = true;
        StartTask(game.SendApiRequest<Prizes>(body, StaticStrings.BASE_URL + ExchangePath, OnExchanged, message =>
        {
            requestPending = false;
            WalletMessages.ServerFailure(Log, message);
        }));
    }

    public void HandlePrizes(Prizes? prizes)
    {
        if (prizes == null) return;
        // The animation starts where the amount field stands, so its position is read before the
        // panel is hidden. Without prizes the panel stays open.
        var start = AmountInputField.Rect.WorldPosition;
        Object.SetActive(false);
        PrizePlayback.Play(prizes, start);
    }

    private void OnExchanged(Prizes? prizes)
    {
        requestPending = false;
        WalletMessages.Toast("Coin Exchange Successfully Done");
        AmountInputField.Text = "";
        HandlePrizes(prizes);
    }

    /// <summary>
    /// Returns the first reason not to send, or null when the form is complete. The selection comes
    /// first because the minimum and the balance to compare depend on FromCoinType. With 55000 Gold
    /// owned, an entry of 60000 passes the minimum and stops at the balance.
    /// </summary>
    private string? Refusal()
    {
        if (ExchangeFromDropdown.Value == 0 || ExchangeToDropdown.Value == 0) return "Please select a valid coin type.";
        if (!WalletAmount.TryParse(AmountInputField.Text, out var amount)) return InvalidAmount;
        if (amount < Minimum) return MinimumMessage(Minimum);
        if (FromCoinType == CoinType.Coin && (User?.CoinBalance ?? 0) < amount) return "Insufficient Gems Balance.";
        if (FromCoinType == CoinType.Token && (User?.TokenBalance ?? 0) < amount) return "Insufficient Coin Balance.";
        if (FromCoinType == ToCoinType) return "Please select different coin type.";
        return null;
    }

    private int Minimum => FromCoinType == CoinType.Token ? MinimumTokenAmount : MinimumGemAmount;

    private static string MinimumMessage(int minimum) =>
        "Minimum Exchange Amount is " + minimum.ToString(CultureInfo.InvariantCulture) + ".";

    private int LogSelection(DropDown dropDown)
    {
        var value = dropDown.Value;
        Log.LogInformation("Selected Method: {Option}", value < dropDown.Options.Count ? dropDown.Options[value] : "");
        Log.LogInformation("Selected Method: {Value}", value);
        return value;
    }

    /// <summary>
    /// OnShown calls this before anything was attached, so removing a handler that is not there has
    /// to be harmless.
    /// </summary>
    private void DetachHandlers()
    {
        ExchangeFromDropdown.OnValueChanged.RemoveHandler(OnExchangeFromDropdownChanged);
        ExchangeToDropdown.OnValueChanged.RemoveHandler(OnExchangeToDropdownChanged);
        AmountInputField.OnValueChanged.RemoveHandler(OnAmountValueChange);
    }
}
