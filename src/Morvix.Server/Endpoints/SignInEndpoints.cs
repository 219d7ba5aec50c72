using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Auth;
using Morvix.Server.Domain.Players;
using Morvix.Server.Operations;

namespace Morvix.Server.Endpoints;

/// <summary>Guest sign-in, the move of a guest to a new device identifier, and token renewal.</summary>
public static class SignInEndpoints
{
    public static void MapSignInEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<IOptions<AuthOptions>, GuestAccountService, SessionService>("guest-login", GuestLoginAsync, ApiAccess.Anonymous)
            .RequireRateLimiting(RateLimits.SignIn);
        routes.MapApi<IOptions<AuthOptions>, GuestAccountService>("guest-move", GuestMoveAsync, ApiAccess.Anonymous)
            .RequireRateLimiting(RateLimits.SignIn);
        // Renewals are limited per sign-in once the access token checks out (see RefreshTokenAsync).
        routes.MapApi<AccessTokenService, SessionService, RenewalLimiter, ILogger<SessionService>>("refresh-token", RefreshTokenAsync,
            ApiAccess.Anonymous);
    }

    private static readonly ApiResponse RenewalRefused =
        ApiResponse.Error(ApiStatus.Unauthorized, "The session cannot be renewed. Please sign in again.");

    private static readonly ApiResponse TooManyRenewals =
        ApiResponse.Error(ApiStatus.TooManyRequests, "Too many attempts. Please wait a minute and try again.");

    private static readonly ApiResponse NotGuestEmail =
        ApiResponse.Error(ApiStatus.BadRequest, "Guest sign-in needs this device's guest e-mail.");

    public static async Task<ApiResponse> GuestLoginAsync(ApiCall call, IOptions<AuthOptions> auth, GuestAccountService guests,
        SessionService sessions)
    {
        if (ReadGuestEmail(call, auth.Value, "email", out var email) is { } error)
        {
            return error;
        }
        var player = await guests.SignInAsync(email, call.Aborted);
        return player is null
            ? ApiResponse.Error(ApiStatus.Unauthorized, "This guest has moved to a new device identifier.")
            : ToData(await sessions.StartAsync(player.Id, call.Aborted));
    }

    /// <summary>
    /// Moves the guest of "earlier_email" to "email"; knowing the earlier e-mail is the proof. Data is
    /// false when it cannot move (the new e-mail has a guest, or another user of the machine moved
    /// the earlier one first): the hub then goes on with its new identifier alone.
    /// </summary>
    public static async Task<ApiResponse> GuestMoveAsync(ApiCall call, IOptions<AuthOptions> auth, GuestAccountService guests)
    {
        if (ReadGuestEmail(call, auth.Value, "earlier_email", out var earlier) is { } earlierError)
        {
            return earlierError;
        }
        if (ReadGuestEmail(call, auth.Value, "email", out var email) is { } error)
        {
            return error;
        }
        return ApiResponse.Ok(await guests.MoveAsync(earlier, email, call.Aborted));
    }

    private static ApiResponse? ReadGuestEmail(ApiCall call, AuthOptions auth, string key, out string email)
    {
        email = "";
        if (!call.Body.TryGetText(key, out var text, out var error))
        {
            return error;
        }
        if (!GuestEmail.IsValid(text, auth.GuestEmailSuffix))
        {
            return NotGuestEmail;
        }
        email = text!;
        return null;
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
