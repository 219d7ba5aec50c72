/*
 * Covers the browser panel of the login scene from the Google button to each way out of it:
 * cancelling, a browser that refuses the page, and the sign-in link coming back. The tests click
 * through the scene driver and use the fixture's browser, links and server in place of the real
 * ones.
 */
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

/// <summary>While the browser has the player the scene says so, and a browser that did not start is told, not waited for.</summary>
public sealed class BrowserWaitTests : LoginSceneFixture
{
    /// <summary>
    /// Comparing with true makes a missing panel count as not shown, just like an inactive one.
    /// </summary>
    private bool WaitShown => Login.Driver.Find(LoginScene.BrowserWaitPath)?.ActiveInHierarchy == true;

    [Fact]
    public void Google_sign_in_says_continue_in_your_browser_and_cancel_brings_the_buttons_back()
    {
        Login.Driver.Click(LoginScene.GoogleButtonPath);

        Assert.StartsWith(StaticStrings.BASE_URL + "login-google?device=android&state=", Assert.Single(Login.Browser.Opened));
        Assert.True(WaitShown);
        Assert.False(Login.ButtonsShown);
        Assert.Contains(Login.Driver.Describe(), n => n.Text == LoginSceneManager.BrowserWaitTitle);
        // The panel must outlast five seconds of host time, so it does not close by itself early
        // on.
        Login.Hub.Host.RunFor(5);
        Assert.True(WaitShown);

        Assert.Equal("CancelButton", Login.Driver.Click(LoginScene.BrowserWaitCancelPath)?.Name);
        Assert.False(WaitShown);
        Assert.True(Login.ButtonsShown);
    }

    [Fact]
    public async Task A_browser_that_does_not_take_the_page_is_reported_and_the_buttons_come_back()
    {
        Login.Browser.Refuses = true;

        Login.Driver.Click(LoginScene.GoogleButtonPath);

        Assert.True(await Login.RunUntil(() => !WaitShown));
        Assert.True(Login.ButtonsShown);
        Assert.Equal([LoginSceneManager.NoBrowserToast], Login.ShownToasts());
    }

    [Fact]
    public async Task The_sign_in_link_ends_the_wait()
    {
        Server.Answer(RefreshPath, "{\"StatusCode\":200,\"Data\":" + NewPair + "}");
        Login.Driver.Click(LoginScene.GoogleButtonPath);
        Assert.True(WaitShown);
        // The link must carry the state of the page just opened, or it would be refused and the
        // wait would go on.
        var state = LoginSceneManager.ParseQuery(new Uri(Login.Browser.Opened[^1]).Query)["state"];

        Login.Links.Deliver("morvix://auth?access_token=a&refresh_token=r&uid=42&state=" + state);

        Assert.False(WaitShown);
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
    }
}
