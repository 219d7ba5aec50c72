/*
 * Covers renewals that get no usable answer: the pair is kept, a dialog offers quit or retry, and
 * a probe checks for the server's return. UnreachableServerTests starts with a stored pair and a
 * failing server, so its tests first wait for the dialog, then script a new reply and let the
 * button or the probe resume. UnreachableVerificationTests reaches the same dialog from a guest
 * sign-in, whose new pair is stored before it is checked. An envelope with a refusal, in contrast,
 * clears the store.
 */
using Morvix.Hub.App;
using Morvix.Hub.Login;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Login;

/// <summary>A stored sign-in whose renewal cannot reach the server is kept, not forgotten.</summary>
public sealed class UnreachableServerTests : LoginSceneFixture
{
    protected override (string, string, string)? Stored => ("access-1", "refresh-1", "42");

    private void ServerDown() => Server.Answer(RefreshPath, "<html>busy</html>", httpStatus: 503);

    /// <summary>
    /// Scripted before the hub starts, because the stored pair is renewed as soon as the login
    /// scene runs, without a click.
    /// </summary>
    protected override void BeforeStart() => ServerDown();

    private async Task<DialogueController> UnreachableDialogShown()
    {
        Assert.True(await Login.RunUntil(() => Login.ShownDialogue != null));
        return Login.ShownDialogue!;
    }

    [Fact]
    public async Task The_player_is_told_the_sign_in_is_kept_and_retry_resumes_it()
    {
        var dialog = await UnreachableDialogShown();
        Assert.Equal((LoginSceneManager.UnreachableHeader, LoginSceneManager.UnreachableTitle, LoginSceneManager.UnreachableDescription),
            (dialog.headerText!.Text, dialog.titleText!.Text, dialog.shortTitleText!.Text));
        Assert.Equal((LoginSceneManager.QuitButtonText, LoginSceneManager.RetryButtonText),
            (dialog.cancelButton!.Caption!.Text, dialog.confirmButton!.Caption!.Text));
        Assert.False(dialog.closeButton!.ActiveSelf);
        Assert.Equal("refresh-1", Login.StoredRefreshToken);
        Assert.False(Login.ButtonsShown);

        // Still down at the first retry: the same notice again, nothing forgotten.
        ServerDown();
        Login.Driver.Click(dialog.confirmButton!.Object);
        // Both conditions are needed: the count alone can hold before the second reply is handled,
        // and the dialog alone could be the one from before the click.
        Assert.True(await Login.RunUntil(() => Server.RequestsTo(RefreshPath).Count == 2 && Login.ShownDialogue != null));
        Assert.Equal("refresh-1", Login.StoredRefreshToken);

        Server.Envelope(RefreshPath, 200, NewPair);
        // Clicks through the controller found at the start, which relies on the second notice
        // reusing the same dialog object.
        Login.Driver.Click(dialog.confirmButton!.Object);
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal("refresh-2", Login.StoredRefreshToken);
        // Request 0 is the renewal at the start, 1 the failed retry and 2 this one. It still
        // carries the first pair, so the two failures changed nothing.
        Assert.Equal(("Bearer access-1", "refresh-1"), (Server.RequestsTo(RefreshPath)[2].Header("Authorization"), Server.RequestsTo(RefreshPath)[2].Header("X-Refresh-Token")));
    }

    [Fact]
    public async Task The_resume_runs_again_by_itself_once_the_server_answers_its_probe()
    {
        await UnreachableDialogShown();
        // The probe is a HEAD of the server root; the scripted server answers 404 until the root is scripted.
        Login.Hub.Host.RunFor(LoginSceneManager.ProbeSeconds * 2 + 0.5);
        Assert.True(await Login.RunUntil(() => Server.Requests.Count(r => r.Method == "HEAD") >= 2));
        // The 404 replies to the probes started no renewal; the one request is still that of the
        // start.
        Assert.Single(Server.RequestsTo(RefreshPath));

        // The empty path is the server root that the probe asks for. Both replies are set before
        // frames are stepped again, so the renewal that follows a successful probe finds its
        // answer ready.
        Server.Answer("", "");
        Server.Envelope(RefreshPath, 200, NewPair);
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal(2, Server.RequestsTo(RefreshPath).Count);
    }

    [Fact]
    public async Task A_refusal_after_the_server_is_back_clears_the_store_and_shows_the_buttons()
    {
        var dialog = await UnreachableDialogShown();
        // Unlike the 503, this is an envelope from the server itself, so the hub takes it as a
        // refusal and drops the pair.
        Server.Envelope(RefreshPath, 401, message: "Unauthorized");

        Login.Driver.Click(dialog.confirmButton!.Object);
        Assert.True(await Login.RunUntil(() => Login.ButtonsShown));

        Assert.Null(Login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Null(Login.ShownDialogue);
        // No probe keeps running behind the buttons.
        var heads = Login.Hub.Sends.Count("HEAD");
        Login.Hub.Host.RunFor(LoginSceneManager.ProbeSeconds * 3);
        // Sends counts on the hub's side and Server.Requests on arrival, so the next line waits
        // until the two agree.
        Assert.Equal(heads, Login.Hub.Sends.Count("HEAD"));
        Assert.True(await Login.RunUntil(() => Server.Requests.Count(r => r.Method == "HEAD") == heads));
    }
}

/// <summary>A fresh sign-in whose check cannot reach the server is kept and checked again, not forgotten.</summary>
public sealed class UnreachableVerificationTests : LoginSceneFixture
{
    [Fact]
    public async Task A_guest_pair_whose_check_meets_a_captive_portal_is_kept_and_the_retry_signs_in()
    {
        // The guest sign-in succeeds, but the renewal that checks its pair gets a web page where
        // an envelope is expected.
        Server.Envelope(LoginSceneManager.GuestLoginPath, 200, NewPair)
              .Answer(RefreshPath, "<html>Accept the terms of this Wi-Fi</html>");

        Login.Driver.Click(LoginScene.GuestButtonPath);
        Assert.True(await Login.RunUntil(() => Login.ShownDialogue != null));
        var dialog = Login.ShownDialogue!;
        Assert.Equal(LoginSceneManager.UnreachableTitle, dialog.titleText!.Text);
        Assert.Equal("refresh-2", Login.StoredRefreshToken);
        Assert.False(Login.LoadingShown);
        Assert.False(Login.ButtonsShown);

        // Uses new token names, so that the refresh token checked at the end can be told from the
        // refresh-2 kept so far.
        Server.Envelope(RefreshPath, 200, """{"JWT_Token":"access-3","RefreshToken":"refresh-3","UserID":"42"}""");
        Login.Driver.Click(dialog.confirmButton!.Object);
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal("refresh-3", Login.StoredRefreshToken);
        // Request 0 was the check that met the web page; request 1 is the retry, and it sends the
        // token from the guest sign-in.
        Assert.Equal("refresh-2", Server.RequestsTo(RefreshPath)[1].Header("X-Refresh-Token"));
    }
}
