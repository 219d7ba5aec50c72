/*
 * Starts the hub with a pair issued by the real server and checks both outcomes of renewing it.
 * xUnit creates a new instance per test, so InitializeAsync gives each test its own server and
 * database. The pair is obtained first and passed to LoginHub, which stores it before the hub
 * starts.
 */
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.Login;

/// <summary>The stored sign-in of a previous run, renewed against the real server.</summary>
public sealed class StoredSignInTests : IAsyncLifetime
{
    private RealServer server = null!;

    public async Task InitializeAsync() => server = await RealServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_valid_stored_sign_in_resumes_without_the_buttons_to_the_menu_with_the_renewed_pair()
    {
        var pair = await server.GuestLoginAsync("resume" + BuildSettings.GuestEmailSuffix);
        using var login = new LoginHub(server.BaseUrl, pair);
        login.GoToLogin();
        Assert.False(login.ButtonsShown);

        Assert.True(await login.RunUntil(() => login.Hub.SceneName == GameManager.MenuSceneName));

        var game = login.Hub.GameManager;
        Assert.Equal(pair.UserId, game.USER_ID);
        // A renewal rotates the refresh token, so an unchanged value would mean that the hub had
        // not stored the new pair.
        Assert.NotEqual(pair.Refresh, login.StoredRefreshToken);
        Assert.Equal(game.JWT_TOKEN, login.Hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        // The renewed pair is the live one: the server renews it again.
        await server.RenewAsync((game.JWT_TOKEN, login.StoredRefreshToken, game.USER_ID));
        login.Hub.AssertNoLogLineContains(pair.Access, pair.Refresh, game.JWT_TOKEN);
    }

    [Fact]
    public async Task A_revoked_stored_sign_in_is_cleared_from_the_store_and_the_buttons_are_shown()
    {
        var pair = await server.GuestLoginAsync("revoked" + BuildSettings.GuestEmailSuffix);
        await server.RenewAsync(pair); // rotates the stored refresh token out: presenting it again revokes the sign-in

        // Gets the old pair, not the one RenewAsync returned. RealServer sets the reuse grace to
        // zero, so the spent token is refused at once.
        using var login = new LoginHub(server.BaseUrl, pair);
        login.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY, "0");
        login.GoToLogin();
        Assert.True(await login.RunUntil(() => login.ButtonsShown));

        Assert.Equal(GameManager.LoginSceneName, login.Hub.SceneName);
        Assert.Null(login.Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Null(login.Hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        Assert.False(login.Hub.Store.HasKey(StaticStrings.LAST_NOTE_TIME_KEY));
        // A refusal is a definite answer, so it leads straight to the buttons, without the dialog
        // that offers a retry when the server cannot be reached.
        Assert.Null(login.ShownDialogue);
    }
}
