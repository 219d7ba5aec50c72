/*
 * Covers how a sign-in is renewed: a refresh token is traded, together with its access token and
 * user id, for a new pair. The tests follow a token through its life, from the first renewal
 * through a short grace window in which the old token still works, to its reuse afterwards, which
 * ends that sign-in. Expiry and the window are reached by advancing the host's clock, and a
 * balance request serves as the probe for whether an access token is still accepted.
 */
namespace Morvix.Server.Tests;

public sealed class RefreshTokenTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Renewal_rotates_both_tokens_and_the_new_pair_works(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        var answer = await host.RenewAsync(player);

        Assert.Equal(200, answer.StatusCode);
        var renewed = SignedInPlayer.From(answer);
        Assert.Equal(player.UserId, renewed.UserId);
        Assert.NotEqual(player.RefreshToken, renewed.RefreshToken);
        // The token must decode to at least 32 bytes, which is 256 bits; Convert accepts only
        // standard, padded Base64, hence the helper.
        Assert.True(Convert.FromBase64String(Base64Padded(renewed.RefreshToken)).Length >= 32);
        Assert.Equal(200, (await host.CallAsync("get-user-balance", renewed)).StatusCode);
        Assert.Equal(200, (await host.RenewAsync(renewed)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_expired_access_token_still_renews_with_its_refresh_token(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        // Three hours is past the life of the access token but not of the refresh token, as the
        // next two calls show.
        host.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(401, (await host.CallAsync("get-user-balance", player)).StatusCode);

        var renewed = SignedInPlayer.From(await host.RenewAsync(player));

        Assert.Equal(200, (await host.CallAsync("get-user-balance", renewed)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Within_the_grace_window_the_rotated_token_renews_again(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var first = SignedInPlayer.From(await host.RenewAsync(player));
        // Ten seconds still lie inside the grace window; the test of reuse below steps to eleven
        // and is refused.
        host.Clock.Advance(TimeSpan.FromSeconds(10));

        var second = await host.RenewAsync(player);

        Assert.Equal(200, second.StatusCode);
        // A second renewal with the old token must not invalidate the pair handed out by the
        // first, since a client may hold either answer.
        Assert.Equal(200, (await host.CallAsync("get-user-balance", first)).StatusCode);
        Assert.Equal(200, (await host.CallAsync("get-user-balance", SignedInPlayer.From(second))).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Two_renewals_at_the_same_moment_with_one_token_both_succeed(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        // Whichever request comes second finds the token already rotated, so it depends on the
        // grace window to succeed.
        var answers = await Task.WhenAll(host.RenewAsync(player), host.RenewAsync(player));

        Assert.All(answers, a => Assert.Equal(200, a.StatusCode));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_rotated_token_used_after_the_grace_window_revokes_the_whole_sign_in(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var current = SignedInPlayer.From(await host.RenewAsync(player));
        // This is the same guest signed in a second time, which lets the test tell revoking one
        // sign-in from revoking the player's others.
        var otherSignIn = await host.SignInGuestAsync();
        Assert.Equal(200, (await host.CallAsync("get-user-balance", current)).StatusCode);
        host.Clock.Advance(TimeSpan.FromSeconds(11));

        var reuse = await host.RenewAsync(player);

        Assert.Equal(401, reuse.StatusCode);
        // The current pair was valid until the old token came back; now both its access token and
        // its refresh token must fail.
        Assert.Equal(401, (await host.CallAsync("get-user-balance", current)).StatusCode);
        Assert.Equal(401, (await host.RenewAsync(current)).StatusCode);
        Assert.Equal(200, (await host.CallAsync("get-user-balance", otherSignIn)).StatusCode);
        Assert.Contains(host.Logs.Lines, l => l.Contains("used again"));
    }

    public static IEnumerable<object[]> Mismatches =>
    [
        ["another player's refresh token"],
        ["another player's user id"],
        ["an unknown refresh token"],
        ["no refresh token"],
        ["a forged access token"],
        ["an expired refresh token"],
    ];

    [Theory, OnSqlite(nameof(Mismatches)), OnPostgres(nameof(Mismatches))]
    public async Task Renewal_needs_the_access_token_refresh_token_and_user_id_of_one_sign_in(DatabaseKind kind, string mismatch)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync("device-1");
        var other = await host.SignInGuestAsync("device-2");
        // Each case spoils one part and leaves the others valid. The unknown token swaps its first
        // character for one that is sure to differ, and the expired case falls to the default
        // because only the clock changes there.
        var attempt = mismatch switch
        {
            "another player's refresh token" => player with { RefreshToken = other.RefreshToken },
            "another player's user id" => player with { UserId = other.UserId },
            "an unknown refresh token" => player with { RefreshToken = (player.RefreshToken[0] == 'x' ? "y" : "x") + player.RefreshToken[1..] },
            "no refresh token" => player with { RefreshToken = "" },
            "a forged access token" => player with { AccessToken = player.AccessToken[..^4] + "AAAA" },
            _ => player,
        };
        if (mismatch == "an expired refresh token")
        {
            host.Clock.Advance(TimeSpan.FromDays(30));
        }

        Assert.Equal(401, (await host.RenewAsync(attempt)).StatusCode);
        // A refused attempt must leave the real sign-in usable, so the untouched tokens still
        // renew; only after the 30 days are they refused too.
        Assert.Equal(mismatch == "an expired refresh token" ? 401 : 200, (await host.RenewAsync(player)).StatusCode);
    }

    private static string Base64Padded(string base64Url)
    {
        // Undoes the URL-safe alphabet and pads to a multiple of four: 43 characters, the length
        // of 32 bytes, get one equals sign, while a length already divisible by four gets none.
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        return text.PadRight(text.Length + (4 - text.Length % 4) % 4, '=');
    }
}
