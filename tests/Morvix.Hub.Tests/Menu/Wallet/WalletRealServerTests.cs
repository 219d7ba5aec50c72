/*
 * Plays the wallet panels end to end against a RealServer, with a new guest, database and menu for
 * every test. RedeemAsync first gives the guest funds through an admin-made code, typed into the
 * redeem panel like a player would. The tests then drive the exchange, cash-out and referral
 * panels through WalletMenu and compare two views: what the panel or menu shows, and what
 * ServerAdmin reads from the server. The menu learns of changes later than the server, so its side
 * is awaited with RunUntilAsync.
 */
using Morvix.Hub.Menu.Referral;
using Morvix.Hub.Menu.Wallet;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>A guest on the real server: codes made with the admin command, an exchange, a cash-out and a referrer.</summary>
public sealed class WalletRealServerTests : IAsyncLifetime
{
    private readonly WalletMenu wallet = new();
    private RealServer server = null!;
    private (string access, string userId) player;

    public async Task InitializeAsync()
    {
        // The server has to run before the sign-in, and the tokens have to exist before the menu
        // opens with them. The hub and the direct API calls then act as the same guest, so both
        // see one balance.
        server = await RealServer.StartAsync();
        var (access, refresh, userId) = await server.SignInGuestAsync("wallet-device");
        player = (access, userId);
        await wallet.OpenAsync(server.BaseUrl, access, refresh, userId);
    }

    public async Task DisposeAsync()
    {
        // The menu goes first, so it isn't left running against a stopped server.
        wallet.Dispose();
        await server.DisposeAsync();
    }

    private async Task RedeemAsync(string currency, int amount)
    {
        var code = await ServerAdmin.CreateRedeemCodeAsync(server, currency, amount);
        wallet.Click(WalletMenu.Profile + "Wallet/RedeemCodeItem");
        wallet.Fill("Canvas/RedeemCodePanel/Panel/redeemCodeInputField", code);
        wallet.Click("Canvas/RedeemCodePanel/Panel/RedeemButton");
        // The panel closing marks the success; a refused code would leave this wait to fail.
        Assert.True(await wallet.Host.RunUntilAsync(() => !wallet.Shown(nameof(RedeemCodePanel))));
        Assert.Equal(["Code redeemed successfully."], wallet.Toasts);
        // Runs the toast off the screen, so that later checks of the whole toast list see just the
        // next one.
        wallet.ClearToasts();
    }

    [Fact]
    public async Task A_code_made_by_the_admin_pays_Gold_which_is_exchanged_for_Gems_and_the_menu_follows_the_server()
    {
        await RedeemAsync("token", 60000);
        // The guest held 100 gold before the code: 100 + 60000 = 60100.
        Assert.Equal((60100, 0), await ServerAdmin.BalanceAsync(server, player));
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Game.userDetails!.TokenBalance == 60100));

        wallet.Click(WalletMenu.Profile + "Wallet/ExchangeItem");
        wallet.Choose("Canvas/ExchangePanel/Panel/ExchangeFromDropdown", 1);
        wallet.Choose("Canvas/ExchangePanel/Panel/ExchangeToDropdown", 2);
        wallet.Fill("Canvas/ExchangePanel/Panel/AmountInputField", "50000");
        // The estimate is set while typing, before the exchange is sent, and has to agree with the
        // 490 gems the server credits below.
        Assert.Equal("Estimated Gems: 490", wallet.Panel<ExchangePanel>(nameof(ExchangePanel)).statusText.Text);
        wallet.Click("Canvas/ExchangePanel/Panel/ExchangeButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => !wallet.Shown(nameof(ExchangePanel))));

        Assert.Equal(["Coin Exchange Successfully Done"], wallet.Toasts);
        // 60100 - 50000 leaves 10100 gold, which the menu shortens to 10.1K.
        Assert.Equal((10100, 490), await ServerAdmin.BalanceAsync(server, player));
        Assert.True(await wallet.Host.RunUntilAsync(() =>
            wallet.Hub.Menu.TokenText.Text == "10.1K" && wallet.Hub.Menu.CoinText.Text == "490"));
    }

    [Fact]
    public async Task A_cash_out_checks_the_servers_sale_rate_and_shows_as_pending_in_the_history()
    {
        await RedeemAsync("coin", 60000);
        // The panel checks an amount against the balance the client knows, so the new gems must
        // have reached it before the form is sent.
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Game.userDetails!.CoinBalance == 60000));
        const string panel = "Canvas/GetCashPanel/Panel/";
        wallet.Click(WalletMenu.Profile + "Wallet/GetCashItem");

        // 500 taka at the server's 120 taka per dollar; $10 takes 120000 gems.
        wallet.Choose(panel + "withdrawMethodDropdown", 0);
        wallet.Fill(panel + "withdrawAccountInputField", "ana@example.org");
        wallet.Fill(panel + "withdrawAmountInputField", "50000");
        wallet.Click(panel + "WithdrawalButton");
        Assert.Equal("Min withdrawal $10. Balance $4.17", wallet.Panel<WithdrawPanel>(WithdrawPanelScene.ObjectName).statusText.Text);
        // The shortfall counts from the typed amount, not from the 60000 gems held: 120000 - 50000
        // = 70000.
        Assert.Equal(["You need more than 70000 gems."], wallet.Toasts);
        wallet.ClearToasts();

        wallet.Choose(panel + "withdrawMethodDropdown", 1);
        wallet.Fill(panel + "withdrawAccountInputField", "01712345678");
        wallet.Fill(panel + "withdrawAmountInputField", "50000");
        wallet.Click(panel + "WithdrawalButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Toasts.Length > 0));

        Assert.Equal(["We will contact on your email within 24 hours."], wallet.Toasts);
        var rows = (await ServerAdmin.CallAsync(server, player, "api/ajax/get-user-transactions")).EnumerateArray().ToArray();
        var cashOut = Assert.Single(rows, r => r.GetProperty("Category").GetString() == "getcash");
        // The row is a debit (IsCredit 0) of the full amount, still at status 0, yet the gems are
        // already gone: 60000 - 50000 shows as 10K in the menu.
        Assert.Equal((50000, 0, 0), (cashOut.GetProperty("Amount").GetInt64(), cashOut.GetProperty("Status").GetInt32(),
            cashOut.GetProperty("IsCredit").GetInt32()));
        Assert.True(await wallet.Host.RunUntilAsync(() => wallet.Hub.Menu.CoinText.Text == "10K"));
    }

    [Fact]
    public async Task A_friends_code_in_other_letters_sets_the_referrer_which_the_server_then_reports()
    {
        var (friendAccess, _, friendId) = await server.SignInGuestAsync("friend-device");
        var friend = await ServerAdmin.CallAsync(server, (friendAccess, friendId), "api/ajax/get-user-details");
        var friendCode = friend.GetProperty("ReferCode").GetString()!;
        var friendName = friend.GetProperty("Name").GetString()!;
        const string panel = "Canvas/ReferAFriendPanel/Panel/";
        var refer = wallet.Panel<ReferPanelManager>("ReferAFriendPanel");
        wallet.Click(WalletMenu.Profile + "Wallet/ReferAFriendItem");

        // The player's own code in lower case must still be recognised as their own, so the
        // comparison can't depend on case.
        wallet.Fill(panel + "ReferrerCode", wallet.Game.userDetails!.ReferCode!.ToLowerInvariant());
        wallet.Click(panel + "SetRefererButton");
        Assert.Equal("You cannot refer yourself", refer.statusText.Text);

        wallet.Fill(panel + "ReferrerCode", friendCode.ToLowerInvariant());
        wallet.Click(panel + "SetRefererButton");
        Assert.True(await wallet.Host.RunUntilAsync(() => refer.statusText.Text == "Referrer Code Set Successfully"));
        // The success text stays until LockAfterSeconds has passed; the extra 0.1 steps past that
        // moment, when the referrer's name replaces it and the button locks.
        wallet.Host.RunFor(ReferPanelManager.LockAfterSeconds + 0.1);

        Assert.Equal("You Referred By: " + friendName, refer.statusText.Text);
        Assert.False(refer.SetRefererButton.IsInteractive);
        Assert.Equal(friendName, (await ServerAdmin.CallAsync(server, player, "api/ajax/get-user-details")).GetProperty("Referrer").GetString());
    }
}
