/*
 * Presses the guest button on the login scene and checks who is signed in, what is stored and what
 * the player sees on failure. GuestSignInTests runs the hub against a real server, so the player
 * ids it compares come from that server's database. The other two classes build on
 * LoginSceneFixture, whose scripted server gives the reply set for a path and records the
 * requests. A click merely starts the work, so each test steps frames with RunUntil until the
 * expected state arrives and reads the results after that.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class GuestSignInTests
{
    [Fact]
    public async Task The_guest_button_signs_this_device_in_against_the_real_server_and_loads_the_menu()
    {
        await using var server = await RealServer.StartAsync();
        using var login = new LoginHub(server.BaseUrl);
        login.GoToLogin();
        Assert.True(login.ButtonsShown);

        Assert.Equal(LoginScene.GuestButtonPath, login.Driver.Click(LoginScene.GuestButtonPath)?.Path);
        Assert.True(login.LoadingShown);
        Assert.True(await login.RunUntil(() => login.Hub.SceneName == GameManager.MenuSceneName));

        // The same device is the same guest: signing its e-mail in again gives the same player.
        var again = await server.GuestLoginAsync(LoginHub.DeviceId + BuildSettings.GuestEmailSuffix);
        var game = login.Hub.GameManager;
        Assert.Equal(again.UserId, game.USER_ID);
        Assert.Equal(game.USER_ID, login.Hub.Store.Get(StaticStrings.KEY_USER_ID));
        Assert.Equal(game.JWT_TOKEN, login.Hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        // RenewAsync asserts a 200 envelope itself, so the bare call proves that the pair the hub
        // holds is live. It also rotates that refresh token out on the server, so a later renewal
        // with it would present a spent token.
        await server.RenewAsync((game.JWT_TOKEN, login.StoredRefreshToken, game.USER_ID));
        login.Hub.AssertNoLogLineContains(game.JWT_TOKEN, LoginHub.DeviceId);

        // Signing out forgets the session, not the device.
        game.LogOut();
        Assert.Null(login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal(LoginHub.DeviceId, login.Device.DeviceId);
    }

    [Fact]
    public async Task The_first_start_after_the_update_moves_the_earlier_guest_so_the_old_identifier_signs_nobody_in()
    {
        // Has 32 hex digits, so the 64-digit pattern checked below cannot be met by carrying this
        // identifier over unchanged.
        const string earlier = "0123456789abcdef0123456789abcdef";
        await using var server = await RealServer.StartAsync();
        var before = await server.GuestLoginAsync(earlier + BuildSettings.GuestEmailSuffix);

        // Given an earlier identifier, LoginHub stores no fixed device id, so the device has to
        // come up with its own. That is why the id is matched against a pattern here and not
        // against LoginHub.DeviceId.
        using var login = new LoginHub(server.BaseUrl, earlierDeviceId: earlier);
        login.GoToLogin();
        // Set by the callback LoginHub passes to SecretDeviceIdentifier. Waiting for it before the
        // click shows that the move needs no press of the guest button.
        Assert.True(await login.RunUntil(() => login.EarlierForgotten));
        Assert.Null(login.Device.EarlierDeviceId);
        Assert.Matches("^[0-9a-f]{64}$", login.Device.DeviceId);

        login.Driver.Click(LoginScene.GuestButtonPath);
        Assert.True(await login.RunUntil(() => login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal(before.UserId, login.Hub.GameManager.USER_ID);
        // The 401 is the StatusCode inside the envelope. GuestLoginAsync could not be used here,
        // because it asserts 200.
        Assert.Equal(401, await server.GuestLoginStatusAsync(earlier + BuildSettings.GuestEmailSuffix));
        login.Hub.AssertNoLogLineContains(earlier, login.Device.DeviceId);
    }
}

public sealed class PendingGuestMoveTests : LoginSceneFixture
{
    protected override string? EarlierDeviceId => "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Has to be scripted before the hub starts, because the login scene sends the move without a
    /// click.
    /// </summary>
    protected override void BeforeStart() => Server.Answer(LoginSceneManager.GuestMovePath, "", httpStatus: 503);

    [Fact]
    public async Task While_the_earlier_guest_cannot_be_moved_the_guest_button_signs_in_nobody_and_says_why()
    {
        // Lets the automatic move arrive first, so that it is request 0 and the one caused by the
        // click is request 1, read below.
        Assert.True(await Login.RunUntil(() => Server.RequestsTo(LoginSceneManager.GuestMovePath).Count == 1));
        Server.Answer(LoginSceneManager.GuestMovePath, "", httpStatus: 503);

        Login.Driver.Click(LoginScene.GuestButtonPath);
        Assert.True(await Login.RunUntil(() => Login.ShownToasts().Length == 1));

        Assert.Equal([TransportErrorText.ForStatus(503)], Login.ShownToasts());
        // The click tried the move again and stopped there, so nobody was signed in under the new
        // identifier while the earlier guest was still unmoved.
        Assert.Empty(Server.RequestsTo(LoginSceneManager.GuestLoginPath));
        Assert.Equal(EarlierDeviceId, Login.Device.EarlierDeviceId);
        var move = Server.RequestsTo(LoginSceneManager.GuestMovePath)[1];
        Assert.Equal(["earlier_email", "email", "user_id"], move.BodyKeys());
        Assert.Contains("\"" + EarlierDeviceId + BuildSettings.GuestEmailSuffix + "\"", move.Body);
        Assert.Contains("\"" + Login.Device.DeviceId + BuildSettings.GuestEmailSuffix + "\"", move.Body);
        Assert.True(await Login.RunUntil(() => !Login.LoadingShown));
    }
}

public sealed class FailedGuestSignInTests : LoginSceneFixture
{
    [Theory]
    [InlineData(false, "Guest sign-in is closed")]
    [InlineData(true, "The Morvix server has a problem right now (error 503). Please try again in a moment.")]
    public async Task A_failed_guest_request_hides_the_overlay_and_shows_its_text_as_a_toast(bool transportFailure, string text)
    {
        // With the 503 the body is empty, so the hub has to supply the text itself; with the 500
        // envelope the server's own message must reach the toast unchanged.
        if (transportFailure) Server.Answer(LoginSceneManager.GuestLoginPath, "", httpStatus: 503);
        else Server.Envelope(LoginSceneManager.GuestLoginPath, 500, message: text);

        Login.Driver.Click(LoginScene.GuestButtonPath);
        // Checked right after the click, so the wait below cannot pass merely because the overlay
        // has not appeared yet.
        Assert.True(Login.LoadingShown);
        Assert.True(await Login.RunUntil(() => !Login.LoadingShown));

        Assert.Equal([text], Login.ShownToasts());
        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Error, text));
        Assert.True(Login.ButtonsShown);
        Assert.Empty(Server.RequestsTo(RefreshPath));
        var request = Assert.Single(Server.RequestsTo(LoginSceneManager.GuestLoginPath));
        Assert.Equal(["email", "user_id"], request.BodyKeys());
        Assert.Contains("\"" + LoginHub.DeviceId + BuildSettings.GuestEmailSuffix + "\"", request.Body);
    }
}
