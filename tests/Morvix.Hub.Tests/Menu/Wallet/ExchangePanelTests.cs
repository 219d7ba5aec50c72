/*
 * Drives the exchange panel through its drop-downs, amount field and button, and checks the status
 * line, the request sent and the reaction to each kind of answer. Every test starts from
 * InitializeAsync, which opens the menu with 60000 Gold and 1000 Gems and taps through to the
 * panel. Most tests then choose a pair with Pick, fill in the amount and read Status. Those that
 * press the button script the server's answer beforehand, because the request goes out on the
 * click.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Input;
using Morvix.Hub.Menu.Wallet;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>The exchange panel opened from the profile, on a scripted server: drop-downs, estimates, checks and answers.</summary>
public sealed class ExchangePanelTests : IAsyncLifetime
{
    private const string Panel = "Canvas/ExchangePanel/Panel/";
    private const string From = Panel + "ExchangeFromDropdown";
    private const string To = Panel + "ExchangeToDropdown";
    private const string Amount = Panel + "AmountInputField";
    /// <summary>
    /// The raw JSON text of the two coin types; they equal the positions in the drop-downs, where 0
    /// is the prompt.
    /// </summary>
    private const string Gold = "1", Gems = "2";

    private readonly WalletMenu wallet = new();
    private ScriptedServer server = null!;

    /// <summary>
    /// Fetched on each use and not stored, since the menu is opened only in InitializeAsync.
    /// </summary>
    private ExchangePanel Exchange => wallet.Panel<ExchangePanel>(nameof(ExchangePanel));
    private string Status => Exchange.statusText.Text;

    public async Task InitializeAsync()
    {
        // Tokens are shown as Gold and coins as Gems in this panel; the balance limits in
        // ButtonCases depend on these two numbers.
        server = (await ScriptedServer.StartAsync()).StartUp(tokens: 60000, coins: 1000);
        await wallet.OpenAsync(server.BaseUrl);
        wallet.Click(WalletMenu.Profile + "Wallet/ExchangeItem");
    }

    public async Task DisposeAsync()
    {
        // The menu goes first, while the server it talks to is still running.
        wallet.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The source must be chosen first: changing it resets the target, and a target without a
    /// source is refused.
    /// </summary>
    private void Pick(int from, int to)
    {
        wallet.Choose(From, from);
        wallet.Choose(To, to);
    }

    /// <summary>
    /// The estimates fit 100 Gold to a Gem less 2 percent, rounded down. 50050 Gold is 500.5 Gems,
    /// less 2 percent 490.49, shown as 490; 501 Gems is 50100 Gold, less 2 percent 49098. A
    /// negative amount counts as below the minimum, while 2147483648, one more than an int can
    /// hold, is not a valid amount.
    /// </summary>
    [Theory]
    [InlineData(1, "49999", "Minimum Exchange Amount is 50000.")]
    [InlineData(1, "50000", "Estimated Gems: 490")]
    [InlineData(1, "50050", "Estimated Gems: 490")]
    [InlineData(1, "-5", "Minimum Exchange Amount is 50000.")]
    [InlineData(2, "499", "Minimum Exchange Amount is 500.")]
    [InlineData(2, "500", "Estimated Gold: 49000")]
    [InlineData(2, "501", "Estimated Gold: 49098")]
    [InlineData(2, "2147483648", "Please enter a valid amount.")]
    public void Typing_shows_the_minimum_or_the_estimate_of_the_source(int from, string amount, string expected)
    {
        // Gives the other coin type: 1 becomes 2 and 2 becomes 1.
        Pick(from, 3 - from);
        wallet.Fill(Amount, amount);

        Assert.Equal(expected, Status);
        // Emptying the field clears the status instead of reporting an invalid amount; only the
        // button does that.
        wallet.Fill(Amount, "");
        Assert.Equal("", Status);
    }

    /// <summary>
    /// The limits are tested on both sides. The full balance of 60000 Gold or 1000 Gems may be
    /// exchanged, and one more is refused.
    /// </summary>
    public static TheoryData<int, int, string, string?> ButtonCases => new()
    {
        // from option, to option, amount, status (null: the request is sent); balances 60000 Gold and 1000 Gems
        { 0, 2, "50000", "Please select a valid coin type." },
        { 1, 0, "50000", "Please select a valid coin type." },
        { 1, 2, "", "Please enter a valid amount." },
        { 1, 2, "49999", "Minimum Exchange Amount is 50000." },
        { 1, 2, "-5", "Minimum Exchange Amount is 50000." },
        { 1, 2, "60001", "Insufficient Coin Balance." },
        { 1, 2, "60000", null },
        { 2, 1, "499", "Minimum Exchange Amount is 500." },
        { 2, 1, "1001", "Insufficient Gems Balance." },
        { 2, 1, "1000", null },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public async Task The_exchange_button_checks_in_order_and_sends_amount_source_and_target(int from, int to, string amount,
        string? refusal)
    {
        // Scripted for the refused cases too, although none of them should reach the server.
        server.Envelope(ExchangePanel.ExchangePath, 200, "null");
        wallet.Choose(From, from);
        // A target of 0 is left untouched, so the drop-down stays on its prompt.
        if (to != 0) wallet.Choose(To, to);
        wallet.Fill(Amount, amount);

        wallet.Click(Panel + "ExchangeButton");
        var sent = await WalletMenu.RequestsAsync(server, ExchangePanel.ExchangePath, refusal == null ? 1 : 0);

        if (refusal != null)
        {
            Assert.Equal(refusal, Status);
            Assert.Empty(sent);
            return;
        }
        var body = Assert.Single(sent);
        Assert.Equal(["coin_amount", "from_coin", "to_coin", "user_id"], body.BodyKeys());
        using var json = JsonDocument.Parse(body.Body);
        Assert.Equal(int.Parse(amount), json.RootElement.GetProperty("coin_amount").GetInt32());
        // GetRawText keeps quotation marks, so this also proves that the coin types are sent as
        // numbers and not as strings.
        Assert.Equal(from == 1 ? Gold : Gems, json.RootElement.GetProperty("from_coin").GetRawText());
        Assert.Equal(to == 1 ? Gold : Gems, json.RootElement.GetProperty("to_coin").GetRawText());
    }

    /// <summary>
    /// In the last case the source is still on its prompt, so the target is refused before the two
    /// are compared.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "You cannot exchange Gold to Gold.")]
    [InlineData(2, 2, "You cannot exchange Gems to Gems.")]
    [InlineData(0, 1, "Select From Coin Type First.")]
    public void A_target_equal_to_the_source_is_refused_and_returns_to_its_prompt(int from, int to, string message)
    {
        Pick(from, to);

        Assert.Equal(message, Status);
        Assert.Equal(0, Exchange.ExchangeToDropdown.Value);
        Assert.Equal("Select", Exchange.ExchangeToDropdown.CaptionLabel!.Text);
        // The refused target really is back at 0 and not just relabelled, so the button finds no
        // valid pair.
        wallet.Click(Panel + "ExchangeButton");
        Assert.Equal("Please select a valid coin type.", Status);
    }

    [Fact]
    public void Changing_the_source_empties_the_amount_the_status_and_the_target()
    {
        Pick(1, 2);
        wallet.Fill(Amount, "50000");
        Assert.Equal("Estimated Gems: 490", Status);

        // Only the source changes here; amount, status and target are cleared by the panel, and
        // the placeholder switches to the one for Gems.
        wallet.Choose(From, 2);

        Assert.Equal("", Exchange.AmountInputField.Text);
        Assert.Equal("", Status);
        Assert.Equal(0, Exchange.ExchangeToDropdown.Value);
        Assert.Equal(ExchangePanel.GemsPlaceholder, Exchange.AmountInputField.Placeholder);
    }

    [Fact]
    public async Task A_reward_toasts_hides_the_panel_and_flies_from_the_amount_field_into_the_coin_display()
    {
        server.Envelope(ExchangePanel.ExchangePath, 200, "{\"CoinType\":2,\"CoinAmount\":490}");
        Pick(1, 2);
        wallet.Fill(Amount, "50000");
        // Read before the click, because the reward hides the panel while the coins are still to
        // start from this place.
        var start = Exchange.AmountInputField.Rect.WorldPosition;

        wallet.Click(Panel + "ExchangeButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => !wallet.Shown(nameof(ExchangePanel))));

        Assert.Equal(["Coin Exchange Successfully Done"], wallet.Toasts);
        wallet.Host.StepFrames();
        var coins = wallet.Hub.Ui.UI.CoinParent!.Object.Children.Where(c => c.ActiveInHierarchy).ToArray();
        Assert.Equal(20, coins.Length);
        // The coins start scattered, so each centre only has to lie within 60 units of the field.
        Assert.All(coins, c => Assert.InRange(System.Numerics.Vector2.Distance(
            new System.Numerics.Vector2(start.X, start.Y), c.GetBehaviour<Engine.UI.UIRect>()!.WorldRect.Center), 0, 60));
        // 1000 Gems plus the reward of 490 is 1490, shortened to 1.49K.
        Assert.True(wallet.Host.RunUntil(() => wallet.Hub.Menu.CoinText.Text == "1.49K", 5));
        Assert.Equal("60K", wallet.Hub.Menu.TokenText.Text);
    }

    /// <summary>
    /// A 200 whose data is null still counts as success. Without a reward to fly, the panel stays
    /// open and just clears the amount, and the status with it.
    /// </summary>
    [Fact]
    public async Task An_empty_answer_toasts_and_leaves_the_panel_open_with_an_empty_amount()
    {
        server.Envelope(ExchangePanel.ExchangePath, 200, "null");
        Pick(1, 2);
        wallet.Fill(Amount, "50000");

        wallet.Click(Panel + "ExchangeButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));

        Assert.Equal(["Coin Exchange Successfully Done"], wallet.Toasts);
        Assert.True(wallet.Shown(nameof(ExchangePanel)));
        Assert.Equal(("", ""), (Exchange.AmountInputField.Text, Status));
    }

    /// <summary>
    /// Unlike the empty success, a refusal keeps amount and estimate, so the player can try again
    /// without typing.
    /// </summary>
    [Fact]
    public async Task A_refusal_is_toasted_and_logged_and_the_form_keeps_its_input()
    {
        server.Envelope(ExchangePanel.ExchangePath, 409, message: "Not enough tokens.");
        Pick(1, 2);
        wallet.Fill(Amount, "50000");

        wallet.Click(Panel + "ExchangeButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));

        Assert.Equal(["Not enough tokens."], wallet.Toasts);
        Assert.Contains("Not enough tokens.", wallet.Host.Logs.Messages(LogLevel.Error));
        Assert.Equal(("50000", "Estimated Gems: 490"), (Exchange.AmountInputField.Text, Status));
    }

    [Fact]
    public async Task A_second_tap_while_the_exchange_is_on_its_way_sends_nothing()
    {
        var release = new TaskCompletionSource();
        // Two answers are scripted in order: the first is a refusal held back until release, the
        // second an empty success for the tap made after it.
        server.Answer(ExchangePanel.ExchangePath, "{\"StatusCode\":409,\"StatusMessage\":\"No.\"}", holdUntil: release.Task);
        server.Envelope(ExchangePanel.ExchangePath, 200, "null");
        Pick(1, 2);
        wallet.Fill(Amount, "50000");

        wallet.Click(Panel + "ExchangeButton");
        Assert.Single(await WalletMenu.RequestsAsync(server, ExchangePanel.ExchangePath, 1));
        wallet.Click(Panel + "ExchangeButton");
        // Two requests are asked for and only one is found, so the second tap was ignored.
        Assert.Single(await WalletMenu.RequestsAsync(server, ExchangePanel.ExchangePath, 2));

        release.SetResult();
        // The toast of the refusal marks the end of the first exchange; only then does the button
        // send again.
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));
        wallet.Click(Panel + "ExchangeButton");
        Assert.Equal(2, (await WalletMenu.RequestsAsync(server, ExchangePanel.ExchangePath, 2)).Count);
    }

    /// <summary>
    /// Handlers left attached after hiding would pile up with each showing and run several times
    /// per change, so the counts must go 1, 0, 1 in every round.
    /// </summary>
    [Fact]
    public void Each_showing_attaches_the_three_handlers_once_and_hiding_detaches_them()
    {
        Pick(2, 1);
        wallet.Fill(Amount, "600");
        int[] Handlers() =>
        [
            Exchange.ExchangeFromDropdown.OnValueChanged.HandlerCount,
            Exchange.ExchangeToDropdown.OnValueChanged.HandlerCount,
            Exchange.AmountInputField.OnValueChanged.HandlerCount,
        ];
        Assert.Equal([1, 1, 1], Handlers());

        for (var showing = 0; showing < 2; showing++)
        {
            wallet.Click(Panel + "CloseButton");
            Assert.Equal([0, 0, 0], Handlers());
            wallet.Click(WalletMenu.Profile + "Wallet/ExchangeItem");
            Assert.Equal([1, 1, 1], Handlers());
        }

        // A new showing empties the amount and the status but keeps both drop-down choices, so
        // typing gives an estimate at once.
        Assert.Equal(("", ""), (Exchange.AmountInputField.Text, Status));
        Assert.Equal((2, 1), (Exchange.ExchangeFromDropdown.Value, Exchange.ExchangeToDropdown.Value));
        wallet.Fill(Amount, "501");
        Assert.Equal("Estimated Gold: 49098", Status);
    }

    [Fact]
    public void The_amount_field_takes_selection_cut_paste_and_editing_keys()
    {
        Pick(1, 2);
        wallet.Fill(Amount, "50050");
        var driver = wallet.Driver;

        // Select all and cut: the field is empty, and the change also clears the status as typing
        // would.
        driver.Press(Key.A, KeyModifiers.Control);
        driver.Press(Key.X, KeyModifiers.Control);
        Assert.Equal(("", ""), (Exchange.AmountInputField.Text, Status));

        driver.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("Estimated Gems: 490", Status);

        driver.Press(Key.Home);
        // Deletes the leading 5 of the pasted 50050, leaving 0050, which is read as 50.
        driver.Press(Key.Delete);
        Assert.Equal(("0050", "Minimum Exchange Amount is 50000."), (Exchange.AmountInputField.Text, Status));

        driver.Press(Key.End);
        driver.Press(Key.Left, KeyModifiers.Shift);
        driver.Press(Key.Left, KeyModifiers.Shift);
        // The two shifted steps select the final 50. The x is not accepted and 9000 takes the
        // selection's place, so 00 becomes 009000, read as 9000.
        driver.Type("x9000");
        Assert.Equal(("009000", "Minimum Exchange Amount is 50000."), (Exchange.AmountInputField.Text, Status));

        driver.Press(Key.Home);
        driver.Type("6");
        // 60090 Gems less 2 percent is 58888.2, shown as 58888. The amount is far above the
        // balance of 60000, which typing does not check; only the button does.
        Assert.Equal(("6009000", "Estimated Gems: 58888"), (Exchange.AmountInputField.Text, Status));
    }
}
