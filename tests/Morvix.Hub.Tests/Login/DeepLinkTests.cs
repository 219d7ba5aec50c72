/*
 * Checks which sign-in links the login scene accepts. A test presses the Google button, takes the
 * state out of the opened page's address and delivers a link that repeats it, or one that departs
 * from it in some way. An accepted link leads to a renewal request to the server and then to the
 * menu scene; a refused one must cause no request, store no refresh token and leave the login
 * scene up. Log checks run alongside, so that tokens and states do not end up in log lines.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class DeepLinkTests : LoginSceneFixture
{
    /// <summary>
    /// The escapes show that values are decoded: acc%2Ess must reach the server as acc.ss and
    /// ref%2Bfresh as ref+fresh. The uid is given twice and the last one counts, so 42 is expected.
    /// </summary>
    private const string Tokens = "access_token=acc%2Ess&refresh_token=ref%2Bfresh&uid=1&uid=42";

    /// <summary>Presses the Google button and returns the state the sign-in page was opened with.</summary>
    private string StartGoogleSignIn()
    {
        Login.Driver.Click(LoginScene.GoogleButtonPath);
        var page = new Uri(Login.Browser.Opened[^1]);
        // The last opened page is used, since a test may press the button more than once and only
        // the latest state belongs to the pending sign-in.
        return LoginSceneManager.ParseQuery(page.Query)["state"];
    }

    /// <summary>
    /// The fragment at the end must not be read as part of the state, or the comparison with the
    /// started sign-in would fail.
    /// </summary>
    private static string LinkWith(string state) => $"morvix://auth?{Tokens}&state={state}#done";

    [Fact]
    public async Task A_link_with_the_state_of_the_started_sign_in_is_verified_once_and_after_a_log_out_sign_in_works_again()
    {
        Assert.Equal(1, Login.Links.Listeners);
        var release = new TaskCompletionSource();
        // The answer is held back until the test releases it, which keeps the verification open
        // long enough to deliver the same link a second time.
        Server.Answer(RefreshPath, "{\"StatusCode\":200,\"Data\":" + NewPair + "}", holdUntil: release.Task);

        var link = LinkWith(StartGoogleSignIn());
        Login.Links.Deliver(link);
        Assert.True(Login.LoadingShown);
        Assert.Equal(LoginSceneManager.VerifyingText, Login.LoadingText);
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Deep link received: morvix://auth"));
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "UID: 42"));

        // The same link again while it is being verified (the desktop may hand it over twice).
        Login.Links.Deliver(link);
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Deep link already handled, ignoring: morvix://auth"));

        release.SetResult();
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        // A single request shows that the repeated link did not start a second verification. Its
        // headers and body carry the decoded values.
        var renewal = Assert.Single(Server.RequestsTo(RefreshPath));
        Assert.Equal(("Bearer acc.ss", "ref+fresh", "42"), (renewal.Header("Authorization"), renewal.Header("X-Refresh-Token"), BodyUserId(renewal)));
        Assert.False(Login.LoadingShown);

        // After a log-out the old link signs nobody in; a new Google sign-in does.
        Login.Hub.GameManager.LogOut();
        Login.Hub.Host.StepFrames(2);
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
        // Coming back to the login scene must leave one listener again; a leftover one would
        // handle each link twice.
        Assert.Equal(1, Login.Links.Listeners);
        Login.Links.Deliver(link);
        Assert.Single(Server.RequestsTo(RefreshPath));

        Server.Envelope(RefreshPath, 200, NewPair);
        Login.Links.Deliver(LinkWith(StartGoogleSignIn()));
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal(2, Server.RequestsTo(RefreshPath).Count);
        // Both the escaped and the decoded forms are looked for, as a log line could hold the raw
        // link or the parsed values, and the renewed pair is covered too.
        Login.Hub.AssertNoLogLineContains("acc.ss", "acc%2Ess", "ref+fresh", "ref%2Bfresh", "access-2", "refresh-2");
    }

    /// <summary>
    /// Each row departs from an acceptable link in one respect or more: no sign-in started, a state
    /// that is absent or different, another host, a path, user information, another scheme, or an
    /// answer 601 seconds after the button. The row with 0 before the state rules out a comparison
    /// that only looks at the ending.
    /// </summary>
    public static TheoryData<string, bool, double> HostileLinks => new()
    {
        // link ("{state}" is the started sign-in's), whether the Google button was pressed, seconds waited
        { "morvix://auth?" + Tokens, false, 0 },
        { "morvix://auth?" + Tokens + "&state=guessed", false, 0 },
        { "morvix://auth?" + Tokens, true, 0 },
        { "morvix://auth?" + Tokens + "&state=0{state}", true, 0 },
        { "morvix://evil?" + Tokens + "&state={state}", true, 0 },
        { "morvix://auth/elsewhere?" + Tokens + "&state={state}", true, 0 },
        { "morvix://user@auth?" + Tokens + "&state={state}", true, 0 },
        { "other://auth?" + Tokens + "&state={state}", true, 0 },
        { "morvix://auth?" + Tokens + "&state={state}", true, 10 * 60 + 1 },
    };

    [Theory]
    [MemberData(nameof(HostileLinks))]
    public async Task A_link_that_is_not_the_answer_to_a_sign_in_started_here_is_refused_with_a_toast(string link, bool started, double waited)
    {
        Server.Envelope(RefreshPath, 200, NewPair);
        // Rows without a started sign-in contain no placeholder, so the replacement further down
        // leaves their links as they are.
        var state = started ? StartGoogleSignIn() : "";
        Login.Hub.Host.RunFor(waited);

        Login.Links.Deliver(link.Replace("{state}", state, StringComparison.Ordinal));
        Login.Hub.Host.StepFrames(3);
        // Host frames do not wait for the network. This pause in real time lets a wrongly sent
        // request reach the server before the list is checked for being empty.
        await Task.Delay(100);
        Login.Hub.Host.StepFrames(3);

        Assert.Empty(Server.RequestsTo(RefreshPath));
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
        Assert.Null(Login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal([LoginSceneManager.LinkRefusedToast], Login.ShownToasts());
        Assert.Contains(Login.Hub.Host.Logs.Messages(LogLevel.Warning), m => m.StartsWith("A sign-in link was refused", StringComparison.Ordinal));
        // A sign-in still pending keeps waiting for its own link; otherwise the buttons are there.
        var stillPending = started && waited < PendingSignIn.Lifetime.TotalSeconds;
        // With 0 seconds waited and the button pressed, the browser panel stays and the buttons
        // are hidden. After 601 seconds the sign-in has lapsed, so the opposite is expected.
        Assert.Equal(stillPending, Login.Driver.Find(LoginScene.BrowserWaitPath)?.ActiveInHierarchy == true);
        Assert.Equal(!stillPending, Login.ButtonsShown);
        // Without a started sign-in there is no state to look for, so a token already in the list
        // takes its place.
        Login.Hub.AssertNoLogLineContains("acc.ss", "acc%2Ess", state.Length > 0 ? state : "acc.ss");
    }

    /// <summary>
    /// The state is right in both rows, so only the values decide: the first link has no uid, the
    /// second has an empty refresh token.
    /// </summary>
    [Theory]
    [InlineData("morvix://auth?access_token=a&refresh_token=r&state={state}")]
    [InlineData("morvix://auth?access_token=a&refresh_token=&uid=1&state={state}")]
    public async Task A_link_without_the_three_values_shows_the_buttons_and_a_new_sign_in_is_taken_after_it(string link)
    {
        Login.Links.Deliver(link.Replace("{state}", StartGoogleSignIn(), StringComparison.Ordinal));

        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Information, "Empty Deep Link Found"));
        Assert.True(Login.ButtonsShown);
        Assert.False(Login.LoadingShown);
        Assert.Null(Login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Login.Hub.AssertNoLogLineContains("access_token");

        Server.Envelope(RefreshPath, 200, NewPair);
        // Pressing the button again gives a new state, which shows that the incomplete link did
        // not block later sign-ins.
        Login.Links.Deliver(LinkWith(StartGoogleSignIn()));
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
    }

    [Fact]
    public async Task After_a_verification_the_server_refused_the_next_sign_in_is_taken()
    {
        Server.Envelope(RefreshPath, 401, message: "Unauthorized");
        Login.Links.Deliver(LinkWith(StartGoogleSignIn()));
        // Both conditions are needed: the refusal is fully handled only when the loading display
        // has gone and the buttons can be pressed again.
        Assert.True(await Login.RunUntil(() => Login.ButtonsShown && !Login.LoadingShown));
        Assert.Null(Login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));

        Server.Envelope(RefreshPath, 200, NewPair);
        Login.Links.Deliver(LinkWith(StartGoogleSignIn()));
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal(2, Server.RequestsTo(RefreshPath).Count);
    }

    [Fact]
    public void The_Google_button_opens_the_server_sign_in_page_with_a_fresh_random_state()
    {
        var first = StartGoogleSignIn();
        // Cancelling brings the buttons back, so that the next click can start a second sign-in.
        Login.Driver.Click(LoginScene.BrowserWaitCancelPath);
        var second = StartGoogleSignIn();

        Assert.Equal(Server.BaseUrl + "login-google?device=android&state=" + second, Login.Browser.Opened[^1]);
        // The state is 64 lower-case hexadecimal digits, enough for 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.NotEqual(first, second);
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
    }

    [Fact]
    public void The_scene_stops_listening_for_links_when_it_goes()
    {
        Login.Hub.GameManager.StartMenuScene();
        // The frames let the scene change take effect, and with it the removal of the listener.
        Login.Hub.Host.StepFrames(2);

        Assert.Equal(0, Login.Links.Listeners);
    }
}
