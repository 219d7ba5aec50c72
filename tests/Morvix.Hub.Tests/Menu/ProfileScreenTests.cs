/*
 * Opens the profile screen over a scripted player with a long name, a large token balance and a
 * negative coin balance, so that shortened and full forms differ. The header and the profile show
 * the same user details, and the tests compare the two. Showing the profile is what refreshes its
 * balances, so OpenProfile clicks the item and then steps frames before anything is read. The
 * sign-out test checks the settings store and the secret store separately.
 */
using Morvix.Engine.Rendering;
using Morvix.Hub.App;
using Morvix.Hub.Menu.Profile;

namespace Morvix.Hub.Tests.Menu;

/// <summary>The profile screen: full name, e-mail, exact balances, the copied picture, the panels and sign-out.</summary>
public sealed class ProfileScreenTests : IAsyncLifetime
{
    /// <summary>
    /// 25 letters, five more than the header shows.
    /// </summary>
    private const string LongName = "Abcdefghijklmnopqrstuvwxy";
    private readonly MenuHub hub = new();
    private ScriptedServer server = null!;

    private ProfileScreenManager Profile => hub.Menu.ProfileScreen.GetBehaviour<ProfileScreenManager>()!;

    public async Task InitializeAsync()
    {
        server = (await ScriptedServer.StartAsync()).StartUp(LongName, tokens: 1500000, coins: -5);
        hub.Open(server.BaseUrl);
        Assert.True(await hub.UntilReadyAsync());
        // Ready does not mean the balances have been drawn. The header shortens 1500000 to "1.5M",
        // and this wait makes sure the value is in before a test changes it.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "1.5M"));
        hub.Menu.DailyRewardPanel.SetActive(false);
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    private void OpenProfile()
    {
        hub.Ui.Driver.Click("Canvas/NavBar/Items/ProfileNavItem");
        hub.Hub.Host.StepFrames();
    }

    [Fact]
    public void Shows_the_full_name_the_e_mail_and_the_balances_as_plain_integers()
    {
        OpenProfile();

        Assert.Equal(LongName, Profile.PlayerName.Text);
        Assert.Equal("Abcdefghijklmnopqrst", hub.Menu.NameText.Text);
        Assert.Equal("ana@example.invalid", Profile.PlayerEmail.Text);
        Assert.Equal("1500000", Profile.TokenText.Text);
        // The negative balance reads the same in both places; only the large one is shortened in
        // the header.
        Assert.Equal("-5", Profile.CoinText.Text);
        Assert.Equal("-5", hub.Menu.CoinText.Text);
    }

    [Fact]
    public void Balances_are_read_again_each_time_it_is_shown_and_the_picture_only_once()
    {
        // A known sprite takes the avatar's place before the profile is first shown, so
        // Assert.Same can tell a copied reference from a later one.
        var first = Sprite.Whole(new Texture(2, 2));
        hub.Menu.AvatarImage.Sprite = first;
        OpenProfile();
        Assert.Same(first, Profile.AvaterImage.Sprite);

        // Both sources change while the profile is on screen. The frames that follow must leave
        // the old 1500000 in place, since being shown is what triggers the reading.
        hub.Game.userDetails!.TokenBalance = 42;
        hub.Menu.AvatarImage.Sprite = Sprite.Whole(new Texture(2, 2));
        hub.Hub.Host.StepFrames();
        Assert.Equal("1500000", Profile.TokenText.Text);

        // Leaving and coming back shows the screen again: the balance becomes 42, but the picture
        // is still the first sprite and not the second.
        hub.Ui.Driver.Click("Canvas/NavBar/Items/GameNavItem");
        OpenProfile();
        Assert.Equal("42", Profile.TokenText.Text);
        Assert.Same(first, Profile.AvaterImage.Sprite);
    }

    [Theory]
    [InlineData("Wallet/RedeemCodeItem", "RedeemCodePanel")]
    [InlineData("Wallet/GetCashItem", "GetCashPanel")]
    [InlineData("Wallet/ReferAFriendItem", "ReferAFriendPanel")]
    public void The_wallet_buttons_open_their_panels_which_close_again(string button, string panel)
    {
        OpenProfile();
        // Looked up from the canvas because the panels are its direct children, outside the
        // profile screen that holds their buttons.
        var target = hub.Ui.Canvas.FindChild(panel)!;

        hub.Ui.Driver.Click("Canvas/Screens/ProfileScreen/" + button);
        Assert.True(target.ActiveInHierarchy);

        hub.Ui.Driver.Click($"Canvas/{panel}/Panel/CloseButton");
        // ActiveSelf proves that the panel itself was switched off. ActiveInHierarchy would also
        // be false if only a parent were hidden.
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Log_out_empties_the_settings_store_and_returns_to_the_login_scene()
    {
        // Both keys are written first, so that their absence afterwards proves they were removed
        // and not merely never set.
        hub.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY, "2026-12-23T00:00:00.0000000Z");
        hub.Hub.Store.Set(GameManager.CacheMetaKey, "{\"urlToTimestamp\":{}}");
        OpenProfile();

        hub.Ui.Driver.Click("Canvas/Screens/ProfileScreen/ExitButton");
        hub.Hub.Host.StepFrames();

        Assert.Equal(GameManager.LoginSceneName, hub.Hub.SceneName);
        foreach (var key in new[] { StaticStrings.KEY_USER_ID, StaticStrings.LAST_NOTE_TIME_KEY, GameManager.CacheMetaKey })
            Assert.False(hub.Hub.Store.HasKey(key));
        // The tokens are kept in the secret store, so emptying the settings store alone would not
        // pass.
        Assert.Null(hub.Hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        Assert.Null(hub.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
    }
}
