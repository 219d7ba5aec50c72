/*
 * Covers the redeem code panel from the typed code to the toast, the balance display and the shop
 * button. InitializeAsync starts a scripted server with 1000 tokens and 50 coins, opens the menu
 * on it and taps through to the panel. Each redeem test scripts the answer, fills in the code and
 * presses the button, then waits for a toast or for the panel to hide.
 */
using Morvix.Hub.App;
using Morvix.Hub.Menu.Wallet;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>The redeem code panel opened from the profile, on a scripted server.</summary>
public sealed class RedeemCodePanelTests : IAsyncLifetime
{
    private const string Panel = "Canvas/RedeemCodePanel/Panel/";
    private const string Code = Panel + "redeemCodeInputField";

    private readonly WalletMenu wallet = new();
    private ScriptedServer server = null!;

    private RedeemCodePanel Redeem => wallet.Panel<RedeemCodePanel>(nameof(RedeemCodePanel));

    public async Task InitializeAsync()
    {
        server = (await ScriptedServer.StartAsync()).StartUp(tokens: 1000, coins: 50);
        await wallet.OpenAsync(server.BaseUrl);
        wallet.Click(WalletMenu.Profile + "Wallet/RedeemCodeItem");
    }

    public async Task DisposeAsync()
    {
        wallet.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Only the length is checked: seven characters are refused and eight are enough, even when all
    /// are spaces. Nothing is trimmed or changed to upper case.
    /// </summary>
    [Theory]
    [InlineData("", "Please enter a redeem code.")]
    [InlineData("ABCD-EF", "Please enter a valid redeem code.")]
    [InlineData("ABCD-EFG", null)]
    [InlineData("        ", null)]
    [InlineData("abcd efgh ijkl", null)]
    public async Task Short_codes_are_refused_with_a_toast_and_others_are_sent_as_typed(string code, string? refusal)
    {
        server.Envelope(RedeemCodePanel.RedeemPath, 200, "null");
        wallet.Fill(Code, code);

        wallet.Click(Panel + "RedeemButton");
        var sent = await WalletMenu.RequestsAsync(server, RedeemCodePanel.RedeemPath, refusal == null ? 1 : 0);

        if (refusal != null)
        {
            Assert.Equal([refusal], wallet.Toasts);
            Assert.Empty(sent);
            return;
        }
        // The whole body is compared as text, so the order of the keys and the user id as a string
        // are fixed as well.
        Assert.Equal($"{{\"code\":\"{code}\",\"user_id\":\"7\"}}", Assert.Single(sent).Body);
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));
        Assert.Equal(["Code redeemed successfully."], wallet.Toasts);
        // Data of null is a success without a reward: the panel stays open and, unlike the
        // exchange panel, keeps what was typed.
        Assert.True(wallet.Shown(nameof(RedeemCodePanel)));
        Assert.Equal(code, Redeem.redeemCodeInputField.Text);
    }

    /// <summary>
    /// The reward is 500 each time. Type 1 raises the tokens from 1000 to 1500, shown as 1.5K;
    /// types 2 and 4 both raise the coins from 50 to 550. The other display must not move.
    /// </summary>
    [Theory]
    [InlineData(1, "1.5K", "50")]
    [InlineData(2, "1K", "550")]
    [InlineData(4, "1K", "550")]
    public async Task A_reward_hides_the_panel_and_counts_up_the_display_of_its_currency(int coinType, string tokens, string coins)
    {
        server.Envelope(RedeemCodePanel.RedeemPath, 200, $"{{\"CoinType\":{coinType},\"CoinAmount\":500}}");
        wallet.Fill(Code, "GIFT-2026");

        wallet.Click(Panel + "RedeemButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => !wallet.Shown(nameof(RedeemCodePanel))));
        // Read once the panel is hidden, so the wait below measures only the rise from this point
        // and the texts are compared after the counting.
        var sync = wallet.Game.Syncbalance;

        Assert.Equal(["Code redeemed successfully."], wallet.Toasts);
        Assert.True(wallet.Host.RunUntil(() => wallet.Game.Syncbalance >= sync + 65, 5));
        Assert.Equal((tokens, coins), (wallet.Hub.Menu.TokenText.Text, wallet.Hub.Menu.CoinText.Text));
    }

    /// <summary>
    /// The code survives the refusal so that it can be corrected; closing and opening the panel is
    /// what empties it.
    /// </summary>
    [Fact]
    public async Task A_refusal_is_toasted_and_the_panel_keeps_the_code_which_a_new_showing_empties()
    {
        server.Envelope(RedeemCodePanel.RedeemPath, 404, message: "This code is not valid or has expired.");
        wallet.Fill(Code, "WXYZ-WXYZ");

        wallet.Click(Panel + "RedeemButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));

        Assert.Equal(["This code is not valid or has expired."], wallet.Toasts);
        Assert.Equal("WXYZ-WXYZ", Redeem.redeemCodeInputField.Text);
        wallet.Click(Panel + "CloseButton");
        wallet.Click(WalletMenu.Profile + "Wallet/RedeemCodeItem");
        Assert.Equal("", Redeem.redeemCodeInputField.Text);
    }

    [Fact]
    public void The_shop_opens_in_the_system_browser_and_a_refusing_browser_is_reported()
    {
        wallet.Click(Panel + "PurchaseCodeButton");
        Assert.Equal([StaticStrings.BASE_URL + "buy-redeem-code"], wallet.Hub.Browser.Opened);
        Assert.Empty(wallet.Toasts);

        // From here on the fake browser declines to open anything, and the same button must tell
        // the player with a toast.
        wallet.Hub.Browser.Refuses = true;
        wallet.Click(Panel + "PurchaseCodeButton");
        Assert.Equal([Hub.Login.LoginSceneManager.NoBrowserToast], wallet.Toasts);
    }
}
