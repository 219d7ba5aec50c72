/*
 * Calls one signed-in endpoint with access tokens in different states and checks the status code.
 * Each row names a state, and PrepareAsync turns a freshly signed-in guest into the token and user
 * id to send, by moving the host's clock, forging a token or using the sign-in again. Forge copies
 * subject, session id and times from the real token, so a forged one differs only in the key,
 * issuer or audience it is given. Each row runs on its own server host, once per database kind.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Morvix.Server.Tests;

public sealed class AccessTokenTests
{
    /// <summary>
    /// The text must match a case in PrepareAsync exactly. Any other text, such as "valid", gets
    /// the untouched token.
    /// </summary>
    public static IEnumerable<object[]> Tokens =>
    [
        ["valid", 200],
        ["just before expiry", 200],
        ["expired", 401],
        ["wrong signature", 401],
        ["wrong audience", 401],
        ["wrong issuer", 401],
        ["unsigned", 401],
        ["not a token", 401],
        ["missing", 401],
        ["another player's user id in the body", 401],
        ["revoked sign-in", 401],
    ];

    [Theory, OnSqlite(nameof(Tokens)), OnPostgres(nameof(Tokens))]
    public async Task Signed_in_endpoints_accept_only_a_live_token_of_the_player_in_the_body(
        DatabaseKind kind, string token, int expectedStatus)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var (accessToken, userId) = await PrepareAsync(host, player, token);

        var answer = await host.PostApiAsync("get-user-balance", new Dictionary<string, string> { ["user_id"] = userId }, accessToken);

        Assert.Equal(expectedStatus, answer.StatusCode);
        if (expectedStatus != 200)
        {
            // A refusal must also carry no data, so the balance cannot slip out beside a 401.
            Assert.Equal(System.Text.Json.JsonValueKind.Null, answer.Data.ValueKind);
        }
    }

    private static async Task<(string AccessToken, string UserId)> PrepareAsync(ServerHost host, SignedInPlayer player, string token)
    {
        var claims = new JsonWebTokenHandler().ReadJsonWebToken(player.AccessToken);
        // This is the server's own signing key. Tokens forged with it have a good signature, so a
        // refusal must come from the wrong audience or issuer.
        var key = host.Services.GetRequiredService<SymmetricSecurityKey>();
        switch (token)
        {
            case "just before expiry":
                // This is 14 minutes 59 seconds after sign-in, the last second in which the token
                // counts.
                host.Clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
                return (player.AccessToken, player.UserId);
            case "expired":
                // At exactly 15 minutes the token is already refused, so the check leaves no
                // allowance for clock differences.
                host.Clock.Advance(TimeSpan.FromMinutes(15));
                return (player.AccessToken, player.UserId);
            case "wrong signature":
                // 32 random bytes give a key of the size HMAC-SHA256 works with, so the token is
                // well formed and only its signature does not match.
                return (Forge(claims, new SymmetricSecurityKey(RandomNumberGenerator.GetBytes(32)), claims.Issuer, claims.Audiences.Single()), player.UserId);
            case "wrong audience":
                return (Forge(claims, key, claims.Issuer, "someone-else"), player.UserId);
            case "wrong issuer":
                return (Forge(claims, key, "someone-else", claims.Audiences.Single()), player.UserId);
            case "unsigned":
                var header = Base64UrlEncoder.Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}");
                // The payload is the real one and the closing dot leaves an empty signature, which
                // keeps the three-part form of a token.
                return ($"{header}.{player.AccessToken.Split('.')[1]}.", player.UserId);
            case "not a token":
                return ("abc.def", player.UserId);
            case "missing":
                return ("", player.UserId);
            case "another player's user id in the body":
                // The second guest really exists and the token is valid for the first, so only the
                // mismatch between token and body can cause the 401.
                return (player.AccessToken, (await host.SignInGuestAsync("other-device")).UserId);
            case "revoked sign-in":
                // The first renewal succeeds. Using the same sign-in again 11 seconds later is
                // refused and revokes it, so the access token fails although it is far from its 15
                // minute expiry.
                Assert.Equal(200, (await host.RenewAsync(player)).StatusCode);
                host.Clock.Advance(TimeSpan.FromSeconds(11));
                Assert.Equal(401, (await host.RenewAsync(player)).StatusCode);
                return (player.AccessToken, player.UserId);
            default:
                return (player.AccessToken, player.UserId);
        }
    }

    /// <summary>A token with the same claims as a real one, signed or addressed differently.</summary>
    private static string Forge(JsonWebToken real, SecurityKey key, string issuer, string audience) =>
        new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = real.IssuedAt,
            NotBefore = real.ValidFrom,
            Expires = real.ValidTo,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
            Claims = new Dictionary<string, object>
            {
                ["sub"] = real.Subject,
                ["sid"] = real.GetPayloadValue<string>("sid"),
            },
        });
}
