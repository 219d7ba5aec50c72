/*
 * Runs the menu as a real guest with a headless Chromium viewer registered, and starts the tests
 * on the profile screen. A page counts as opened when the viewer logs its full address, while the
 * recording system browser must stay empty. The viewer is registered before the menu opens, and
 * the engine quits before the hub and the server are disposed.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests.Menu;

/// <summary>
/// The profile of a real guest: no e-mail shown, and the information buttons open the real server's
/// pages in the in-app viewer (headless Chromium).
/// </summary>
public sealed class ProfilePagesTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private RealServer server = null!;

    public async Task InitializeAsync()
    {
        server = await RealServer.StartAsync();
        var engine = hub.Hub.Host.Engine;
        // The cache folder comes from the IAppFolders service that MenuHub adds in its
        // constructor, so the hub must exist first.
        WebViewPlatform.Register(engine, new ChromiumWebViewOptions
        {
            CacheFolder = engine.Services.Get<IAppFolders>().CachePath,
            Headless = true,
        });
        var (access, refresh, userId) = await server.SignInGuestAsync();
        hub.Open(server.BaseUrl, access, refresh, userId);
        Assert.True(await hub.UntilReadyAsync());
        hub.Menu.DailyRewardPanel.SetActive(false);
        hub.Ui.Driver.Click("Canvas/NavBar/Items/ProfileNavItem");
    }

    public async Task DisposeAsync()
    {
        hub.Hub.Host.Engine.Quit();
        hub.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void A_guest_sees_Guest_account_instead_of_an_e_mail_and_its_device_id_is_nowhere_on_screen()
    {
        hub.Hub.Host.StepFrames();
        var profile = hub.Menu.ProfileScreen.GetBehaviour<Morvix.Hub.Menu.Profile.ProfileScreenManager>()!;

        Assert.Equal(Morvix.Hub.Menu.Profile.ProfileScreenManager.GuestAccountText, profile.PlayerEmail.Text);
        // "menu-device" is the default device id of SignInGuestAsync and the first part of the
        // guest's e-mail address, so this search also catches the address shown anywhere in the
        // UI.
        Assert.DoesNotContain(hub.Ui.Driver.Describe(), n => n.Text?.Contains("menu-device", StringComparison.OrdinalIgnoreCase) == true);
    }

    [Theory]
    [InlineData("AboutUsButton", "about-us")]
    [InlineData("RateUsButton", "rate-us")]
    [InlineData("PrivacyButton", "privacy-policy")]
    [InlineData("TermsButton", "terms-and-conditions")]
    public async Task Each_button_opens_its_page_of_the_server_inside_the_app(string button, string path)
    {
        hub.Ui.Driver.Click("Canvas/Screens/ProfileScreen/Pages/" + button);

        var page = server.BaseUrl + path + "?webview=true";
        // The log line is the sign that the page has loaded. The limit is 40 rather than the 20
        // used for start-up, which leaves time for the browser.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Hub.Host.Logs.Contains(LogLevel.Information, "WebView loaded: " + page), 40));
        Assert.Empty(hub.Browser.Opened);
    }
}
