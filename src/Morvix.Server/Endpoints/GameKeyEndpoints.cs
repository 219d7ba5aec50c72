/*
 * Checks the token_type of a key request and passes it to GameKeyService, which issues the key for
 * the calling player. A missing or unreadable field is answered with the error that TryGetText
 * hands back.
 */
using Morvix.Server.Api;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;

namespace Morvix.Server.Endpoints;

/// <summary>
/// Keys for the web games. Math keys start rounds (MathRoundEndpoints); Ludo matches run on the
/// server (see the Ludo hub), so no Ludo result is taken.
/// </summary>
public static class GameKeyEndpoints
{
    public static void MapGameKeyEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<GameKeyService>("get-ludo-game-key", LudoKeyAsync);
        routes.MapApi<GameKeyService>("get-math-game-token", MathKeyAsync);
    }

    public static async Task<ApiResponse> LudoKeyAsync(ApiCall call, GameKeyService keys)
    {
        if (!call.Body.TryGetText("token_type", out var type, out var error))
        {
            return error;
        }
        // The match is exact, so "Token" or "COIN" gives null and ends in the BadRequest below.
        CoinType? currency = type switch { "token" => CoinType.Token, "coin" => CoinType.Coin, _ => null };
        return currency is { } c
            ? await keys.IssueLudoKeyAsync(call.PlayerId, c, call.Aborted)
            : ApiResponse.Error(ApiStatus.BadRequest, "\"token_type\" must be \"token\" or \"coin\".");
    }

    public static async Task<ApiResponse> MathKeyAsync(ApiCall call, GameKeyService keys)
    {
        if (!call.Body.TryGetText("token_type", out var type, out var error))
        {
            return error;
        }
        // Math keys are issued for tokens only; "coin", which the Ludo request accepts, is refused
        // here.
        return type == "token"
            ? await keys.IssueMathKeyAsync(call.PlayerId, call.Aborted)
            : ApiResponse.Error(ApiStatus.BadRequest, "\"token_type\" must be \"token\".");
    }
}
