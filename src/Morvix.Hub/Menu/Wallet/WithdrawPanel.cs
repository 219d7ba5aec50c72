/*
 * Collects a payout request and sends it once the checks pass. The drop-down handler keeps
 * withdrawTypeSelected current, and that choice decides the account length, the estimate and the
 * minimum. The button handler checks account, amount, balance and minimum in that order and shows
 * only the first failure. Once the server accepts, OnRequested empties the form and hides the
 * panel after a delay; requestPending spans the time between sending and the answer.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>
/// The cash-out form: a payout method, the account to pay and an amount of gems, with an estimate of the
/// payout while typing. The withdrawal button checks the form against the gem balance and the minimums
/// ($10 by PayPal, ৳500 by bKash or Nagad) before the server records the request.
/// </summary>
public sealed class WithdrawPanel : Behaviour
{
    public const string WithdrawPath = "api/ajax/get-cash-withdrawals";
    /// <summary>
    /// Shown by both the estimate and the button check while the dollar rate is 0 or less, which
    /// also keeps that rate out of the divisions.
    /// </summary>
    public const string PaypalUnavailable = "Cash-out by PayPal is not available at the moment.";
    public const double HideAfterSeconds = 4;

    private const int GemsPerTaka = 100;
    private const int MinimumDollars = 10;
    /// <summary>
    /// The same limit as ৳500, held in gems: 500 times GemsPerTaka.
    /// </summary>
    private const int MinimumGemsByPhone = 50000;
    private const int MinimumAccountLength = 8;
    private const int PhoneNumberLength = 11;
    private const int SyncBoost = 65;

    /// <summary>
    /// Indexed by the drop-down value, so the order must match the options PayPal, bKash, Nagad
    /// that the scene builder supplies.
    /// </summary>
    private static readonly (WithdrawTypes type, string placeholder)[] Methods =
    [
        (WithdrawTypes.Paypal, "Enter Your PayPal Email"),
        (WithdrawTypes.Bkash, "Enter Your Bkash Number"),
        (WithdrawTypes.Nagad, "Enter Your Nagad Number"),
    ];

    public InputField withdrawAmountInputField = null!;
    public InputField withdrawAccountInputField = null!;
    public DropDown withdrawMethodDropdown = null!;
    public Label statusText = null!;
    public WithdrawTypes withdrawTypeSelected = WithdrawTypes.Paypal;

    // Each cash-out is its own ledger operation on the server, so a second tap must not send another.
    private bool requestPending;

    private static GameManager? Game => GameManager.Instance;

    /// <summary>Taka per dollar from the server's settings; 0 before they arrived.</summary>
    private static int DollarSaleRate => Game?.gameSettings?.DollarSaleRate ?? 0;

    private bool ByPaypal => withdrawTypeSelected == WithdrawTypes.Paypal;

    /// <summary>
    /// The payout method is not reset: drop-down, withdrawTypeSelected and placeholder carry over
    /// together from the last showing.
    /// </summary>
    protected override void OnShown()
    {
        statusText.Text = "";
        withdrawAccountInputField.Text = "";
        withdrawAmountInputField.Text = "";
        DetachHandlers();
        withdrawMethodDropdown.OnValueChanged.AddHandler(OnWithdrawMethodChanged);
        withdrawAmountInputField.OnValueChanged.AddHandler(OnAmountValueChange);
    }

    protected override void OnHidden()
    {
        DetachHandlers();
        requestPending = false;
    }

    /// <summary>
    /// Reads the drop-down itself, not the argument. The index is clamped into Methods, so a value
    /// of 5 would select Nagad, and type and placeholder are taken from one entry so that they
    /// cannot disagree.
    /// </summary>
    public void OnWithdrawMethodChanged(int index)
    {
        var value = withdrawMethodDropdown.Value;
        Log.LogInformation("Selected Method: {Option}", value < withdrawMethodDropdown.Options.Count ? withdrawMethodDropdown.Options[value] : "");
        Log.LogInformation("Selected Method: {Value}", value);
        (withdrawTypeSelected, withdrawAccountInputField.Placeholder) = Methods[Math.Clamp(value, 0, Methods.Length - 1)];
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
            statusText.Text = ExchangePanel.InvalidAmount;
            return;
        }
        // Whole-number division drops the gems that do not fill a taka: 12345 gems count as 123
        // taka, shown as 123.00.
        var taka = amount / GemsPerTaka;
        if (!ByPaypal)
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Estimated BDT: {0:f2} BDT", taka);
        else if (DollarSaleRate <= 0)
            statusText.Text = PaypalUnavailable;
        else
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Estimated USD: {0:f2} USD", taka / DollarSaleRate);
    }

    public void OnWithdrawalButtonClicked()
    {
        if (requestPending || Game is not { } game) return;
        var account = withdrawAccountInputField.Text;
        if (account.Length < MinimumAccountLength)
        {
            statusText.Text = "Please enter a valid account info.";
            return;
        }
        // Both account checks go by length: 8 to 10 characters are enough for PayPal only, bKash
        // and Nagad need 11 or more.
        if (account.Length < PhoneNumberLength && !ByPaypal)
        {
            statusText.Text = "Need 11 Digit Account Number.";
            return;
        }
        if (!WalletAmount.TryParse(withdrawAmountInputField.Text, out var amount))
        {
            statusText.Text = ExchangePanel.InvalidAmount;
            return;
        }
        // Missing user details count as a balance of 0. A negative amount can pass this
        // comparison, but BelowMinimum then stops it.
        if ((game.userDetails?.CoinBalance ?? 0) < amount)
        {
            statusText.Text = "Insufficient Gems Balance.";
            return;
        }
        if (BelowMinimum(amount)) return;

        var body = new Dictionary<string, object?>
        {
            ["coin_amount"] = amount,
            ["method"] = withdrawTypeSelected,
            ["account_info"] = account,
        };
        // Set after the last check, because only the two callbacks and OnHidden clear it again.
        requestPending = true;
        StartTask(game.SendApiRequest<JsonElement>(body, StaticStrings.BASE_URL + WithdrawPath, _ => OnRequested(game), message =>
        {
            requestPending = false;
            WalletMessages.ServerFailure(Log, message);
        }));
    }

    public void HandlePrizes() => Object.SetActive(false);

    // Sets the status (and the shortfall toast) when the amount does not reach the method's minimum.
    private bool BelowMinimum(int amount)
    {
        // Divided as integers first and only then made a float, so the dollar figure below keeps
        // its fraction while the taka are whole.
        var taka = (float)(amount / GemsPerTaka);
        long neededGems;
        if (ByPaypal)
        {
            // Read once, so that the check, the division and the shortfall use the same rate.
            var rate = DollarSaleRate;
            if (rate <= 0)
            {
                statusText.Text = PaypalUnavailable;
                return true;
            }
            var dollars = taka / rate;
            if (dollars >= MinimumDollars) return false;
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Min withdrawal $10. Balance ${0:F2}", dollars);
            // Widened to long before multiplying, so a large rate cannot overflow. With a rate of
            // 110, 100000 gems are 1000 taka or $9.09; $10 needs 110000 gems, and the toast names
            // the missing 10000.
            neededGems = (long)MinimumDollars * rate * GemsPerTaka;
        }
        else
        {
            // Compared in gems, not in rounded taka: 49950 gems show as ৳499.00 and leave a
            // shortfall of 50.
            if (amount >= MinimumGemsByPhone) return false;
            statusText.Text = string.Format(CultureInfo.InvariantCulture, "Min withdrawal ৳500. Balance ৳{0:F2}", taka);
            neededGems = MinimumGemsByPhone;
        }
        WalletMessages.Toast(string.Format(CultureInfo.InvariantCulture, "You need more than {0} gems.", neededGems - amount));
        return true;
    }

    /// <summary>
    /// Runs when the server has accepted the request. The emptied form stays visible for
    /// HideAfterSeconds before HandlePrizes hides it.
    /// </summary>
    private void OnRequested(GameManager game)
    {
        requestPending = false;
        WalletMessages.Toast("We will contact on your email within 24 hours.");
        withdrawAccountInputField.Text = "";
        withdrawAmountInputField.Text = "";
        // The gems were debited on the server: let the header fetch them at the next poll tick.
        game.Syncbalance += SyncBoost;
        RunAfter(HideAfterSeconds, HandlePrizes);
    }

    private void DetachHandlers()
    {
        withdrawMethodDropdown.OnValueChanged.RemoveHandler(OnWithdrawMethodChanged);
        withdrawAmountInputField.OnValueChanged.RemoveHandler(OnAmountValueChange);
    }
}
