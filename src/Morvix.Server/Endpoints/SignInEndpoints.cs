using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Auth;
using Morvix.Server.Domain.Players;
using Morvix.Server.Operations;

namespace Morvix.Server.Endpoints;

/// <summary>Guest sign-in and token renewal.</summary>
public static class SignInEndpoints
{
    public static void MapSignInEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi("guest-login", GuestLoginAsync, ApiAccess.Anonymous).RequireRateLimiting(RateLimits.SignIn);
        routes.MapApi("refresh-token", RefreshTokenAsync, ApiAccess.Anonymous).RequireRateLimiting(RateLimits.SignIn);
    }

    private static readonly ApiResponse RenewalRefused =
        ApiResponse.Error(ApiStatus.Unauthorized, "The session cannot be renewed. Please sign in again.");

    public static async Task<ApiResponse> GuestLoginAsync(ApiCall call)
    {
        if (!call.Body.TryGetText("email", out var email, out var error))
        {
            return error;
        }
        var suffix = call.Get<IOptions<AuthOptions>>().Value.GuestEmailSuffix;
        if (!GuestEmail.IsValid(email, suffix))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Guest sign-in needs this device's guest e-mail.");
        }
        var normalized = email!.ToLowerInvariant();
        var name = "Guest " + RandomNumberGenerator.GetInt32(1000, 10000);
        var player = await call.Get<PlayerService>()
            .SignInAsync(new PlayerProfile("guest:" + normalized, name, normalized, null), call.Aborted);
        return await StartSessionAsync(call, player.Id);
    }

    public static async Task<ApiResponse> RefreshTokenAsync(ApiCall call)
    {
        var claims = await call.Get<AccessTokenService>().VerifyAsync(BearerToken.From(call.Http.Request), allowExpired: true);
        var refreshToken = call.Http.Request.Headers["X-Refresh-Token"].ToString();
        if (claims is null || refreshToken.Length == 0)
        {
            return RenewalRefused;
        }
        if (ApiPipeline.CheckUserId(call.Body, claims) is { } mismatch)
        {
            return mismatch;
        }
        var (outcome, tokens) = await call.Get<SessionService>().RenewAsync(refreshToken, claims, call.Aborted);
        if (outcome == RenewalOutcome.ReuseDetected)
        {
            call.Get<ILogger<SessionService>>().LogWarning(
                "A rotated refresh token of player {PlayerId} was used again; its sign-in is revoked", claims.PlayerId);
        }
        return tokens is null ? RenewalRefused : ToData(tokens);
    }

    private static async Task<ApiResponse> StartSessionAsync(ApiCall call, long playerId) =>
        ToData(await call.Get<SessionService>().StartAsync(playerId, call.Aborted));

    private static ApiResponse ToData(IssuedTokens tokens) =>
        ApiResponse.Ok(new RefreshTokenData(tokens.RefreshToken, tokens.AccessToken,
            tokens.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
