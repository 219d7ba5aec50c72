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
        routes.MapApi("guest-login", GuestLoginAsync, ApiAccess.Anonymous).RequireRateLimiting(RateLimits.SignIn);
        routes.MapApi("guest-move", GuestMoveAsync, ApiAccess.Anonymous).RequireRateLimiting(RateLimits.SignIn);
        routes.MapApi("refresh-token", RefreshTokenAsync, ApiAccess.Anonymous).RequireRateLimiting(RateLimits.SignIn);
    }

    private static readonly ApiResponse RenewalRefused =
        ApiResponse.Error(ApiStatus.Unauthorized, "The session cannot be renewed. Please sign in again.");

    private static readonly ApiResponse NotGuestEmail =
        ApiResponse.Error(ApiStatus.BadRequest, "Guest sign-in needs this device's guest e-mail.");

    public static async Task<ApiResponse> GuestLoginAsync(ApiCall call)
    {
        if (ReadGuestEmail(call, "email", out var email) is { } error)
        {
            return error;
        }
        var player = await call.Get<GuestAccountService>().SignInAsync(email, call.Aborted);
        return player is null
            ? ApiResponse.Error(ApiStatus.Unauthorized, "This guest has moved to a new device identifier.")
            : await StartSessionAsync(call, player.Id);
    }

    /// <summary>
    /// Moves the guest of "earlier_email" to "email"; knowing the earlier e-mail is the proof. Data is
    /// false when it cannot move (the new e-mail has a guest, or another user of the machine moved
    /// the earlier one first): the hub then goes on with its new identifier alone.
    /// </summary>
    public static async Task<ApiResponse> GuestMoveAsync(ApiCall call)
    {
        if (ReadGuestEmail(call, "earlier_email", out var earlier) is { } earlierError)
        {
            return earlierError;
        }
        if (ReadGuestEmail(call, "email", out var email) is { } error)
        {
            return error;
        }
        return ApiResponse.Ok(await call.Get<GuestAccountService>().MoveAsync(earlier, email, call.Aborted));
    }

    private static ApiResponse? ReadGuestEmail(ApiCall call, string key, out string email)
    {
        email = "";
        if (!call.Body.TryGetText(key, out var text, out var error))
        {
            return error;
        }
        if (!GuestEmail.IsValid(text, call.Get<IOptions<AuthOptions>>().Value.GuestEmailSuffix))
        {
            return NotGuestEmail;
        }
        email = text!;
        return null;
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
