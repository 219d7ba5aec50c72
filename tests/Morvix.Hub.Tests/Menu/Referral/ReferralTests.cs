/*
 * Drives the referrer panel and the referral screen through a WalletMenu against a scripted
 * server. A test calls OpenAsync first, with the player's code and referrer, then queues the
 * answer to the submission, opens the panel, fills in the code and submits. Status reads the text
 * and colour together, so a right message in the wrong colour fails. After a success the panel
 * waits before it locks, and two tests cover that delay: one lets it run out, the other hides the
 * panel first.
 */
using Morvix.Engine.Rendering;
using Morvix.Hub.App;
using Morvix.Hub.Menu.Referral;
using Morvix.Hub.Tests.Menu.Wallet;

namespace Morvix.Hub.Tests.Menu.Referral;

/// <summary>The referrer panel of the profile and the referral screen, for a player whose own code is "AbCd1234".</summary>
public sealed class ReferralTests : IAsyncLifetime
{
    private const string Panel = "Canvas/ReferAFriendPanel/Panel/";
    private const string Code = Panel + "ReferrerCode";
    private const string Submit = Panel + "SetRefererButton";

    private readonly WalletMenu wallet = new();
    private ScriptedServer server = null!;

    /// <summary>
    /// Found anew at each use, so it works only once OpenAsync has opened the menu.
    /// </summary>
    private ReferPanelManager Refer => wallet.Panel<ReferPanelManager>("ReferAFriendPanel");
    private (string, Color) Status => (Refer.statusText.Text, Refer.statusText.Color);
    private Color Success => Refer.successColor;
    private Color Error => Refer.errorColor;

    private async Task OpenAsync(string? referrer = null, string referCode = "AbCd1234")
    {
        // Without a referrer the property is left out of the JSON, and the panel then starts
        // unlocked.
        var referrerJson = referrer == null ? "" : $",\"Referrer\":\"{referrer}\"";
        // The user answer is written out here because UserDetails has no referral fields. It must
        // be queued before the menu opens, as the start-up fetches it.
        server = (await ScriptedServer.StartAsync()).GameDetails()
            .Envelope(MenuScript.User, 200, $"{{\"Name\":\"Ana\",\"ReferCode\":\"{referCode}\"{referrerJson}}}").Balances(0, 0);
        await wallet.OpenAsync(server.BaseUrl);
    }

    private void OpenPanel() => wallet.Click(WalletMenu.Profile + "Wallet/ReferAFriendItem");

    private ReferScreenManager OpenScreen()
    {
        wallet.Click("Canvas/NavBar/Items/ReferalNavItem");
        return wallet.Hub.Menu.ReferalScreen.GetBehaviour<ReferScreenManager>()!;
    }

    /// <summary>
    /// Nothing is started here, because the tests need different players. DisposeAsync uses the
    /// server, so a test has to call OpenAsync.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        wallet.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The lengths are 7, 9 and 0 where 8 is required. The own code "AbCd1234" is recognised in any
    /// casing, as "aBcD1234" and "ABCD1234" show.
    /// </summary>
    [Theory]
    [InlineData("Zz12345", "Invalid Referrer Code")]
    [InlineData("Zz1234567", "Invalid Referrer Code")]
    [InlineData("", "Invalid Referrer Code")]
    [InlineData("aBcD1234", "You cannot refer yourself")]
    [InlineData("ABCD1234", "You cannot refer yourself")]
    public async Task Codes_that_are_not_8_characters_or_the_own_code_are_refused_without_a_request(string code, string message)
    {
        await OpenAsync();
        OpenPanel();
        wallet.Fill(Code, code);

        wallet.Click(Submit);

        Assert.Equal((message, Error), Status);
        Assert.Empty(await WalletMenu.RequestsAsync(server, ReferPanelManager.SetReferrerPath, 0));
    }

    [Fact]
    public async Task A_success_names_the_referrer_then_locks_the_panel_3_seconds_later_and_the_screen_shows_it()
    {
        await OpenAsync();
        server.Envelope(ReferPanelManager.SetReferrerPath, 200, "{\"Name\":\"Bo Referrer\"}");
        OpenPanel();
        // The starting state is checked first, so the lock seen later is known to come from the
        // submission.
        Assert.Equal(("", true, true), (Refer.statusText.Text, Refer.ReferrerCode.IsInteractive, Refer.SetRefererButton.IsInteractive));
        wallet.Fill(Code, "zz12ab34");

        wallet.Click(Submit);
        Assert.True(await wallet.Host.RunUntilAsync(() => Refer.statusText.Text.Length > 0));
        // Engine time at the answer, from which the lock delay is measured.
        var answered = wallet.Host.Engine.Time;

        Assert.Equal(("Referrer Code Set Successfully", Success), Status);
        // The code is sent in the casing it was typed in, and the user id goes as a JSON string.
        // Assert.Single also rules out a second submission.
        Assert.Equal("{\"referrer_code\":\"zz12ab34\",\"user_id\":\"7\"}", Assert.Single(server.RequestsTo(ReferPanelManager.SetReferrerPath)).Body);
        // Stops 0.1 seconds short of the lock, less any time already run since the answer. With a
        // delay of 3 seconds that is 2.9, where the button still works; the next 0.2 seconds lead
        // to 3.1, past the lock.
        wallet.Host.RunFor(ReferPanelManager.LockAfterSeconds - 0.1 - (wallet.Host.Engine.Time - answered));
        Assert.True(Refer.SetRefererButton.IsInteractive);
        wallet.Host.RunFor(0.2);
        Assert.Equal(("You Referred By: Bo Referrer", Success), Status);
        Assert.False(Refer.SetRefererButton.IsInteractive);
        Assert.False(Refer.ReferrerCode.IsInteractive);

        wallet.Click(Panel + "CloseButton");
        // The scripted user details held no referrer, so the name on this screen must come from
        // the answer to the submission.
        var screen = OpenScreen();
        Assert.Equal(("AbCd1234", "You Referred By: Bo Referrer"), (screen.referCodeText.Text, screen.referedByText.Text));
    }

    [Fact]
    public async Task Hiding_the_panel_within_3_seconds_of_a_success_leaves_it_unlocked()
    {
        await OpenAsync();
        server.Envelope(ReferPanelManager.SetReferrerPath, 200, "{\"Name\":\"Bo Referrer\"}");
        OpenPanel();
        wallet.Fill(Code, "zz12ab34");
        wallet.Click(Submit);
        Assert.True(await wallet.Host.RunUntilAsync(() => Refer.statusText.Text.Length > 0));

        // Closed before the delay is over, so the pending lock has to be dropped with the panel.
        wallet.Click(Panel + "CloseButton");
        // Four seconds exceed the 3-second delay, so a lock that still ran while hidden would show
        // after reopening.
        wallet.Host.RunFor(4);
        OpenPanel();

        // The success text is still there: opening the panel again neither clears it nor replaces
        // it with the referrer's name.
        Assert.Equal(("Referrer Code Set Successfully", Success), Status);
        Assert.True(Refer.SetRefererButton.IsInteractive);
    }

    [Fact]
    public async Task A_rejection_shows_the_servers_text_in_the_error_colour_and_leaves_the_field_enabled()
    {
        await OpenAsync();
        // The 409 carries its reason in the envelope's message, which the panel shows after
        // "Error: ".
        server.Envelope(ReferPanelManager.SetReferrerPath, 409, message: "Your referrer is already set.");
        OpenPanel();
        wallet.Fill(Code, "zz12ab34");

        wallet.Click(Submit);
        Assert.True(await wallet.Host.RunUntilAsync(() => Refer.statusText.Text.Length > 0));

        Assert.Equal(("Error: Your referrer is already set.", Error), Status);
        Assert.True(Refer.ReferrerCode.IsInteractive);
        // The rejection appears in the panel only, not in a toast as well.
        Assert.Empty(wallet.Toasts);
    }

    [Fact]
    public async Task A_player_with_a_referrer_finds_the_panel_locked_from_its_first_frame()
    {
        // The referrer comes with the user details of the start-up, so the panel is locked with no
        // submission and no delay.
        await OpenAsync(referrer: "Cy Friend");
        OpenPanel();

        Assert.Equal(("You Referred By: Cy Friend", Success), Status);
        Assert.False(Refer.ReferrerCode.IsInteractive);
        Assert.False(Refer.SetRefererButton.IsInteractive);
    }

    /// <summary>
    /// The second code holds characters with a meaning in a URL: "&amp;" becomes %26, "=" %3D, the
    /// space %20 and "#" %23. Unescaped, "&amp;" would begin another parameter and "#" would cut
    /// the code off as a fragment.
    /// </summary>
    [Theory]
    [InlineData("AbCd1234", "AbCd1234")]
    [InlineData("a&b=c d#", "a%26b%3Dc%20d%23")]
    public async Task The_screen_shares_the_invitation_page_of_the_own_code_in_the_system_browser(string referCode, string inLink)
    {
        await OpenAsync(referCode: referCode);
        var screen = OpenScreen();
        // On screen the code stays as it is; only the link is escaped.
        Assert.Equal((referCode, ""), (screen.referCodeText.Text, screen.referedByText.Text));

        wallet.Click("Canvas/Screens/ReferalScreen/Body/ReferAFriendButton");

        // The list holds exactly one address, so the tap opens the page once.
        Assert.Equal([StaticStrings.BASE_URL + "refer-a-friend?refer_code=" + inLink], wallet.Hub.Browser.Opened);
    }
}
