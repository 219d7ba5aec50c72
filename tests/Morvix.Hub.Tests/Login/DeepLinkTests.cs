using Microsoft.Extensions.Logging;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class DeepLinkTests : LoginSceneFixture
{
    private const string Link = "morvix://auth?access_token=acc%2Ess&refresh_token=ref%2Bfresh&uid=1&uid=42#done";

    [Fact]
    public async Task A_sign_in_link_is_verified_once_and_every_later_link_of_the_process_is_ignored()
    {
        Assert.Equal(1, Login.Links.Listeners);
        var release = new TaskCompletionSource();
        Server.Answer(RefreshPath, "{\"StatusCode\":200,\"Data\":" + NewPair + "}", holdUntil: release.Task);

        Login.Links.Deliver(Link);
        Assert.True(Login.LoadingShown);
        Assert.Equal(LoginSceneManager.VerifyingText, Login.LoadingText);
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Deep link received: morvix://auth"));
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "UID: 42"));

        // A second link while the first is being verified.
        Login.Links.Deliver("morvix://auth?access_token=other&refresh_token=other&uid=7");
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Deep link already handled, ignoring: morvix://auth"));

        release.SetResult();
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        var renewal = Assert.Single(Server.RequestsTo(RefreshPath));
        Assert.Equal(("Bearer acc.ss", "ref+fresh", "42"), (renewal.Header("Authorization"), renewal.Header("X-Refresh-Token"), BodyUserId(renewal)));
        Assert.False(Login.LoadingShown);

        // After a log-out the login scene listens again, but the process has had its link.
        Login.Hub.GameManager.LogOut();
        Login.Hub.Host.StepFrames(2);
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
        Assert.Equal(1, Login.Links.Listeners);
        Login.Links.Deliver(Link);
        Login.Hub.Host.StepFrames();
        Assert.Equal(2, Login.Hub.Host.Logs.Messages(LogLevel.Information).Count(m => m.StartsWith("Deep link already handled", StringComparison.Ordinal)));
        Assert.Single(Server.RequestsTo(RefreshPath));
        Assert.True(Login.ButtonsShown);
        Login.Hub.AssertNoLogLineContains("acc.ss", "acc%2Ess", "ref+fresh", "ref%2Bfresh", "access-2", "refresh-2", "other");
    }

    [Theory]
    [InlineData("morvix://auth?access_token=a&refresh_token=r")]
    [InlineData("morvix://auth?access_token=a&refresh_token=&uid=1")]
    [InlineData("morvix://auth#access_token=a&refresh_token=r&uid=1")]
    [InlineData("not an address?access_token=a&refresh_token=r&uid=1")]
    public void A_link_without_the_three_values_only_shows_the_buttons_and_hides_the_overlay(string link)
    {
        Login.Links.Deliver(link);

        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Empty Deep Link Found"));
        Assert.True(Login.ButtonsShown);
        Assert.False(Login.LoadingShown);
        Assert.Null(Login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.True(LoginSceneManager.deepLinkHandled);
        Login.Hub.AssertNoLogLineContains("access_token");
    }

    [Fact]
    public void The_Google_button_opens_the_server_sign_in_page_in_the_system_browser()
    {
        Login.Driver.Click(LoginScene.GoogleButtonPath);

        Assert.Equal([Server.BaseUrl + "login-google?device=android"], Login.Browser.Opened);
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
    }

    [Fact]
    public void The_scene_stops_listening_for_links_when_it_goes()
    {
        Login.Hub.GameManager.StartMenuScene();
        Login.Hub.Host.StepFrames(2);

        Assert.Equal(0, Login.Links.Listeners);
    }
}
