/*
 * Hands raw login results straight to LoginSceneManager.OnLoginSuccess and checks what reaches the
 * server and the store. A text with all three values leads to one renewal that carries them, and
 * the pair in the reply is what gets stored. A text lacking one leads to a toast, a cleared store
 * and no request. The splitting rules differ from those of ParseQuery, which percent-decodes and
 * keeps what follows the first "=" whole.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

public sealed class RawLoginResultTests : LoginSceneFixture
{
    public static TheoryData<string, string, string, string> Complete => new()
    {
        { "access_token=a&refresh_token=r&uid=7", "a", "r", "7" },
        // The value is cut at its first "=": a token ending in "==" loses them.
        { "access_token=abc==&refresh_token=r==&uid=7", "abc", "r", "7" },
        // A later piece replaces the earlier value; a name without "=" leaves it alone.
        { "uid=1&access_token=a&refresh_token=r&uid=2&uid", "a", "r", "2" },
        // No decoding at all, "+" and "%" stay; other names and empty pieces are ignored.
        { "&access_token=a+b%3D&&refresh_token=r&Uid=9&uid=7&x=1", "a+b%3D", "r", "7" },
    };

    [Theory, MemberData(nameof(Complete))]
    public async Task A_complete_result_is_stored_and_renewed_once_with_exactly_its_values(string raw, string access, string refresh, string uid)
    {
        Server.Envelope(RefreshPath, 200, NewPair);

        Manager.OnLoginSuccess(raw);
        Assert.True(await Login.RunUntil(() => Login.Hub.SceneName == GameManager.MenuSceneName));

        var renewal = Assert.Single(Server.RequestsTo(RefreshPath));
        Assert.Equal(("Bearer " + access, refresh, uid), (renewal.Header("Authorization"), renewal.Header("X-Refresh-Token"), BodyUserId(renewal)));
        // The scripted reply names user 42 while the rows send 7 or 2, so this shows that the
        // session comes from the reply and not from the raw text.
        Assert.Equal(("access-2", "42"), (Login.Hub.GameManager.JWT_TOKEN, Login.Hub.GameManager.USER_ID));
        Assert.Equal("refresh-2", Login.StoredRefreshToken);
        Assert.Empty(Login.Hub.Host.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Names are matched by exact case, so ACCESS_TOKEN leaves the access token missing although
    /// the other two values are there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("access_token=a&refresh_token=r")]
    [InlineData("access_token&refresh_token=r&uid=7")]
    [InlineData("ACCESS_TOKEN=a&refresh_token=r&uid=7")]
    [InlineData("=a&refresh_token=r&uid=7")]
    public void A_result_missing_a_value_says_so_and_ends_with_the_store_cleared_and_the_buttons_shown(string raw)
    {
        // A key that is not part of the sign-in; its disappearance shows that the clearing goes
        // beyond the tokens.
        Login.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY, "kept until now");

        Manager.OnLoginSuccess(raw);
        Login.Hub.Host.StepFrames();

        Assert.True(Login.Hub.Host.Logs.Contains(LogLevel.Error, "Failed to parse login response"));
        Assert.Equal([LoginSceneManager.LoginFailedToast], Login.ShownToasts());
        Assert.Empty(Server.RequestsTo(RefreshPath));
        Assert.False(Login.Hub.Store.HasKey(StaticStrings.LAST_NOTE_TIME_KEY));
        Assert.Equal("", Login.StoredRefreshToken);
        Assert.True(Login.ButtonsShown);
        Assert.Equal(GameManager.LoginSceneName, Login.Hub.SceneName);
    }
}
