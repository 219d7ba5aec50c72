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
        routes.MapApi<IOptions<AuthOptions>, PlayerService, SessionService>("guest-login", GuestLoginAsync, ApiAccess.Anonymous)
            .RequireRateLimiting(RateLimits.SignIn);
        // Renewals are limited per sign-in once the access token checks out (see RefreshTokenAsync).
        routes.MapApi<AccessTokenService, SessionService, RenewalLimiter, ILogger<SessionService>>("refresh-token", RefreshTokenAsync,
            ApiAccess.Anonymous);
    }

    private static readonly ApiResponse RenewalRefused =
        ApiResponse.Error(ApiStatus.Unauthorized, "The session cannot be renewed. Please sign in again.");

    private static readonly ApiResponse TooManyRenewals =
        ApiResponse.Error(ApiStatus.TooManyRequests, "Too many attempts. Please wait a minute and try again.");

    public static async Task<ApiResponse> GuestLoginAsync(ApiCall call, IOptions<AuthOptions> auth, PlayerService players,
        SessionService sessions)
    {
        if (!call.Body.TryGetText("email", out var email, out var error))
        {
            return error;
        }
        var suffix = auth.Value.GuestEmailSuffix;
        if (!GuestEmail.IsValid(email, suffix))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Guest sign-in needs this device's guest e-mail.");
        }
        var normalized = email!.ToLowerInvariant();
        var name = "Guest " + RandomNumberGenerator.GetInt32(1000, 10000);
        var player = await players
            .SignInAsync(new PlayerProfile("guest:" + normalized, name, normalized, null), call.Aborted);
        return ToData(await sessions.StartAsync(player.Id, call.Aborted));
    }

    public static async Task<ApiResponse> RefreshTokenAsync(ApiCall call, AccessTokenService accessTokens, SessionService sessions,
        RenewalLimiter limiter, ILogger<SessionService> log)
    {
        var claims = await accessTokens.VerifyAsync(BearerToken.From(call.Http.Request), allowExpired: true);
        var refreshToken = call.Http.Request.Headers["X-Refresh-Token"].ToString();
        if (claims is null || refreshToken.Length == 0)
        {
            return RenewalRefused;
        }
        if (ApiPipeline.CheckUserId(call.Body, claims) is { } mismatch)
        {
            return mismatch;
        }
        // Only a token this server signed gets this far, so the family cannot be made up to dodge the limit.
        if (!limiter.TryTake(claims.FamilyId))
        {
            return TooManyRenewals;
        }
        var (outcome, tokens) = await sessions.RenewAsync(refreshToken, claims, call.Aborted);
        if (outcome == RenewalOutcome.ReuseDetected)
        {
            log.LogWarning(
                "A rotated refresh token of player {PlayerId} was used again; its sign-in is revoked", claims.PlayerId);
        }
        return tokens is null ? RenewalRefused : ToData(tokens);
    }

    private static ApiResponse ToData(IssuedTokens tokens) =>
        ApiResponse.Ok(new RefreshTokenData(tokens.RefreshToken, tokens.AccessToken,
            tokens.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
