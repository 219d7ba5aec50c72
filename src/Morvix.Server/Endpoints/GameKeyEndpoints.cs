using Morvix.Server.Api;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;

namespace Morvix.Server.Endpoints;

/// <summary>
/// Keys for the web games, and the Ludo report sent back with its key. The report carries no
/// bearer token: the single-use key is its proof. Math keys start rounds (MathRoundEndpoints).
/// </summary>
public static class GameKeyEndpoints
{
    public static void MapGameKeyEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<GameKeyService>("get-ludo-game-key", LudoKeyAsync);
        routes.MapApi<GameKeyService>("get-math-game-token", MathKeyAsync);
        routes.MapApi<GameKeyService>("report-ludo-result", LudoResultAsync, ApiAccess.Anonymous).RequireCors(EconomyRegistration.GameReportsCors);
    }

    public static async Task<ApiResponse> LudoKeyAsync(ApiCall call, GameKeyService keys)
    {
        if (!call.Body.TryGetText("token_type", out var type, out var error))
        {
            return error;
        }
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
        return type == "token"
            ? await keys.IssueMathKeyAsync(call.PlayerId, call.Aborted)
            : ApiResponse.Error(ApiStatus.BadRequest, "\"token_type\" must be \"token\".");
    }

    public static async Task<ApiResponse> LudoResultAsync(ApiCall call, GameKeyService keys)
    {
        if (!call.Body.TryGetText("key", out var key, out var error) || !call.Body.TryGetText("result", out var result, out error))
        {
            return error;
        }
        if (string.IsNullOrEmpty(key) || result is not ("win" or "loss"))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "\"key\" and \"result\" (\"win\" or \"loss\") are required.");
        }
        return await keys.ReportLudoAsync(key, result == "win", call.Aborted);
    }
}
