/*
 * Checks the cash-out panel's estimates, refusals, request and timing against a ScriptedServer,
 * whose answers each test sets. InitializeAsync opens the menu with 100000 gems, sets the sale
 * rate and shows the panel, so a test begins at an empty form. FillForm then enters the method,
 * account and amount, and a click on the button leads either to a refusal in the status line or to
 * a request that the server records. Time in the panel is engine time, moved by the host, while
 * waiting for requests takes real time.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Hub.Api.Records;
using Morvix.Hub.Menu.Wallet;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>The cash-out panel opened from the profile, on a scripted server with 100000 gems and a sale rate of 100.</summary>
public sealed class WithdrawPanelTests : IAsyncLifetime
{
    private const string Panel = "Canvas/GetCashPanel/Panel/";
    private const string Method = Panel + "withdrawMethodDropdown";
    private const string Account = Panel + "withdrawAccountInputField";
    private const string Amount = Panel + "withdrawAmountInputField";
    private const string Button = Panel + "WithdrawalButton";
    /// <summary>
    /// Positions in the drop-down list, not the values sent to the server; those come from
    /// WithdrawTypes.
    /// </summary>
    private const int PayPal = 0, BKash = 1, Nagad = 2;
    private const long Gems = 100000;
    private const double PollSeconds = Hub.Menu.MenuSceneManager.PollIntervalSeconds;

    private readonly WalletMenu wallet = new();
    private ScriptedServer server = null!;

    private WithdrawPanel Withdraw => wallet.Panel<WithdrawPanel>(WithdrawPanelScene.ObjectName);
    private string Status => Withdraw.statusText.Text;

    public async Task InitializeAsync()
    {
        // The details and the balance poll must report the same gems, or a poll during a test
        // would change the balance under it.
        server = (await ScriptedServer.StartAsync()).GameDetails().UserDetails(tokens: 0, coins: Gems).Balances(0, Gems);
        await wallet.OpenAsync(server.BaseUrl);
        // Set after OpenAsync because the game settings exist once the menu has loaded.
        wallet.Game.gameSettings!.DollarSaleRate = 100;
        wallet.Click(WalletMenu.Profile + "Wallet/GetCashItem");
    }

    public async Task DisposeAsync()
    {
        wallet.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The amount goes in last because typing it writes the estimate, which uses the method chosen
    /// by then. A method picked afterwards would leave the old estimate standing.
    /// </summary>
    private void FillForm(int method, string account, string amount)
    {
        wallet.Choose(Method, method);
        wallet.Fill(Account, account);
        wallet.Fill(Amount, amount);
    }

    /// <summary>
    /// The expected estimates are whole units, rounded down: 150099 gems are 1500 taka at 100 gems
    /// each, and 1500 / 100 gives 15 dollars, while 1000 gems are 10 taka and give 0. The sale rate
    /// matters to PayPal alone, so Nagad still gets its estimate at rate 0.
    /// </summary>
    [Theory]
    [InlineData(PayPal, 100, "1000", "Estimated USD: 0.00 USD")]
    [InlineData(PayPal, 100, "150099", "Estimated USD: 15.00 USD")]
    [InlineData(PayPal, 0, "150000", WithdrawPanel.PaypalUnavailable)]
    [InlineData(BKash, 100, "49999", "Estimated BDT: 499.00 BDT")]
    [InlineData(Nagad, 0, "12345", "Estimated BDT: 123.00 BDT")]
    [InlineData(BKash, 100, "-", "Please enter a valid amount.")]
    public void Typing_shows_the_payout_estimate_of_the_method(int method, int rate, string amount, string expected)
    {
        // The rate has to be in place before the typing that computes the estimate.
        wallet.Game.gameSettings!.DollarSaleRate = rate;
        FillForm(method, "", amount);

        Assert.Equal(expected, Status);
    }

    /// <summary>
    /// The minimum is 50000 gems for the taka methods and 10 x rate x 100 = 100000 for PayPal at
    /// rate 100; the toast gives the minimum less the typed amount, so -5 lacks 50005. Balances in
    /// the status drop part takas first: 99999 gems are 999 taka, hence $9.99 and not $10.00.
    /// Account checks go by length: seven characters fail for PayPal and eight pass, with no @
    /// needed, and a number longer than 11 with spaces and a plus sign is accepted.
    /// </summary>
    public static TheoryData<int, string, string, int, string?, string?> ButtonCases => new()
    {
        // method, account, amount, sale rate, status (null: sent), toast
        { PayPal, "", "150000", 100, "Please enter a valid account info.", null },
        { PayPal, "a@b.xyz", "150000", 100, "Please enter a valid account info.", null },
        { BKash, "0171234567", "50000", 100, "Need 11 Digit Account Number.", null },
        { Nagad, "01712345", "50000", 100, "Need 11 Digit Account Number.", null },
        { BKash, "01712345678", "", 100, "Please enter a valid amount.", null },
        { BKash, "01712345678", "100001", 100, "Insufficient Gems Balance.", null },
        { PayPal, "ana@x.io", "1000", 100, "Min withdrawal $10. Balance $0.10", "You need more than 99000 gems." },
        { PayPal, "ana@x.io", "99999", 100, "Min withdrawal $10. Balance $9.99", "You need more than 1 gems." },
        { PayPal, "ana@x.io", "100000", 0, WithdrawPanel.PaypalUnavailable, null },
        { PayPal, "ana@x.io", "100000", -3, WithdrawPanel.PaypalUnavailable, null },
        { BKash, "01712345678", "49999", 100, "Min withdrawal ৳500. Balance ৳499.00", "You need more than 1 gems." },
        { Nagad, "01712345678", "-5", 100, "Min withdrawal ৳500. Balance ৳0.00", "You need more than 50005 gems." },
        { BKash, "01712345678", "50000", 100, null, null },
        { Nagad, "+880 1712-345678", "100000", 100, null, null },
        { PayPal, "paypal-id", "100000", 100, null, null },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public async Task The_withdrawal_button_checks_in_order_and_sends_the_form_as_typed(int method, string account, string amount,
        int rate, string? refusal, string? toast)
    {
        server.Envelope(WithdrawPanel.WithdrawPath, 200, "{}");
        wallet.Game.gameSettings!.DollarSaleRate = rate;
        FillForm(method, account, amount);

        wallet.Click(Button);
        // For a refusal the expected count is 0, which makes the helper pause before it looks, so
        // a request sent by mistake has time to arrive.
        var sent = await WalletMenu.RequestsAsync(server, WithdrawPanel.WithdrawPath, refusal == null ? 1 : 0);

        if (refusal != null)
        {
            Assert.Equal(refusal, Status);
            Assert.Equal(toast == null ? [] : [toast], wallet.Toasts);
            Assert.Empty(sent);
            return;
        }
        var request = Assert.Single(sent);
        // Key order is compared too, with user_id last. The amount must be a JSON number, since
        // GetInt32 throws on a string, and the account goes out with its spaces and signs
        // untouched.
        Assert.Equal(["coin_amount", "method", "account_info", "user_id"], request.BodyKeys());
        using var json = JsonDocument.Parse(request.Body);
        Assert.Equal(int.Parse(amount), json.RootElement.GetProperty("coin_amount").GetInt32());
        Assert.Equal((int)new[] { WithdrawTypes.Paypal, WithdrawTypes.Bkash, WithdrawTypes.Nagad }[method],
            json.RootElement.GetProperty("method").GetInt32());
        Assert.Equal(account, json.RootElement.GetProperty("account_info").GetString());
    }

    [Fact]
    public void Changing_the_method_sets_the_account_placeholder_and_keeps_the_old_estimate()
    {
        FillForm(PayPal, "", "150000");
        Assert.Equal("Estimated USD: 15.00 USD", Status);

        // PayPal is selected at the start and comes last here, so every step is a real change of
        // method. The dollar estimate stays even under a taka method, until the amount is typed
        // again.
        foreach (var (method, type, placeholder) in new[]
                 {
                     (BKash, WithdrawTypes.Bkash, "Enter Your Bkash Number"),
                     (Nagad, WithdrawTypes.Nagad, "Enter Your Nagad Number"),
                     (PayPal, WithdrawTypes.Paypal, "Enter Your PayPal Email"),
                 })
        {
            wallet.Choose(Method, method);
            Assert.Equal((type, placeholder), (Withdraw.withdrawTypeSelected, Withdraw.withdrawAccountInputField.Placeholder));
            Assert.Equal("Estimated USD: 15.00 USD", Status);
        }
    }

    [Fact]
    public async Task A_success_empties_the_form_at_once_fetches_the_balance_at_the_next_tick_and_hides_the_panel_4_seconds_later()
    {
        // The lower balance is scripted before the click, but the menu shows it only after a later
        // poll has fetched it.
        server.Envelope(WithdrawPanel.WithdrawPath, 200, "{\"ID\":1,\"Status\":0}").Balances(0, Gems - 50000);
        FillForm(BKash, "01712345678", "50000");

        wallet.Click(Button);
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));
        var answered = wallet.Host.Engine.Time;

        Assert.Equal(["We will contact on your email within 24 hours."], wallet.Toasts);
        Assert.Equal(("", "", ""), (Withdraw.withdrawAccountInputField.Text, Withdraw.withdrawAmountInputField.Text, Status));
        // Stops 0.1 seconds short of the hiding time, counted from the answer; the next 0.2
        // seconds cross it, which pins the delay from both sides.
        wallet.Host.RunFor(WithdrawPanel.HideAfterSeconds - 0.1 - (wallet.Host.Engine.Time - answered));
        Assert.True(wallet.Shown(WithdrawPanelScene.ObjectName));
        wallet.Host.RunFor(0.2);
        Assert.False(wallet.Shown(WithdrawPanelScene.ObjectName));

        // The poll fetches at its next 5-second tick, not 65 seconds after the last fetch.
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Hub.Menu.CoinText.Text == "50K"));
        // One interval covers the wait for the next tick, the second leaves room for the answer to
        // arrive: 10 seconds at most.
        Assert.InRange(wallet.Host.Engine.Time - answered, 0, 2 * PollSeconds);
    }

    [Fact]
    public async Task A_refusal_is_toasted_and_logged_and_the_form_keeps_its_input()
    {
        // The server's message is passed on to the player unchanged, and the input stays so that
        // the player can correct it and try again.
        server.Envelope(WithdrawPanel.WithdrawPath, 409, message: "Not enough gems.");
        FillForm(BKash, "01712345678", "50000");

        wallet.Click(Button);
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));

        Assert.Equal(["Not enough gems."], wallet.Toasts);
        Assert.Contains("Not enough gems.", wallet.Host.Logs.Messages(LogLevel.Error));
        Assert.Equal(("01712345678", "50000"), (Withdraw.withdrawAccountInputField.Text, Withdraw.withdrawAmountInputField.Text));
        Assert.True(wallet.Shown(WithdrawPanelScene.ObjectName));
    }

    [Fact]
    public async Task A_second_tap_while_the_cash_out_is_on_its_way_sends_nothing()
    {
        var release = new TaskCompletionSource();
        // The answer is held back until the test releases it, which keeps the first request in
        // flight during the second tap. It is a refusal because a success would empty the form,
        // and the last click would then have nothing valid to send.
        server.Answer(WithdrawPanel.WithdrawPath, "{\"StatusCode\":409,\"StatusMessage\":\"No.\"}", holdUntil: release.Task);
        FillForm(BKash, "01712345678", "50000");

        wallet.Click(Button);
        Assert.Single(await WalletMenu.RequestsAsync(server, WithdrawPanel.WithdrawPath, 1));
        wallet.Click(Button);
        // Asks for two requests so the helper waits its full 300 ms for a second one; still
        // finding a single one shows that the tap was ignored.
        Assert.Single(await WalletMenu.RequestsAsync(server, WithdrawPanel.WithdrawPath, 2));

        release.SetResult();
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));
        // Once the answer is in, the button works again, so this click brings the total to two.
        wallet.Click(Button);
        Assert.Equal(2, (await WalletMenu.RequestsAsync(server, WithdrawPanel.WithdrawPath, 2)).Count);
    }

    /// <summary>
    /// Counts handlers over repeated showings because one left attached would run twice for a
    /// single change. A count of 0 after closing and 1 after reopening, two rounds in a row, shows
    /// that they don't pile up.
    /// </summary>
    [Fact]
    public void Each_showing_empties_the_form_attaches_the_two_handlers_once_and_hiding_detaches_them()
    {
        FillForm(Nagad, "01712345678", "70000");
        int[] Handlers() => [Withdraw.withdrawMethodDropdown.OnValueChanged.HandlerCount, Withdraw.withdrawAmountInputField.OnValueChanged.HandlerCount];
        Assert.Equal([1, 1], Handlers());

        for (var showing = 0; showing < 2; showing++)
        {
            wallet.Click(Panel + "CloseButton");
            Assert.Equal([0, 0], Handlers());
            wallet.Click(WalletMenu.Profile + "Wallet/GetCashItem");
            Assert.Equal([1, 1], Handlers());
        }

        Assert.Equal(("", "", ""), (Withdraw.withdrawAccountInputField.Text, Withdraw.withdrawAmountInputField.Text, Status));
        // The chosen method outlives the closing, unlike the texts, and the drop-down and the
        // selected type must still agree, or the form would show one method and send another.
        Assert.Equal((Nagad, WithdrawTypes.Nagad), (Withdraw.withdrawMethodDropdown.Value, Withdraw.withdrawTypeSelected));
    }
}
