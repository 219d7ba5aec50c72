using Morvix.Server.Api;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;

namespace Morvix.Server.Endpoints;

/// <summary>
/// Keys for the web games, and the math game's score report, which carries no bearer token: the
/// single-use key is its proof. Ludo matches run on the server (see the Ludo hub), so no Ludo result is taken.
/// </summary>
public static class GameKeyEndpoints
{
    public static void MapGameKeyEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi("get-ludo-game-key", LudoKeyAsync);
        routes.MapApi("get-math-game-token", MathKeyAsync);
        routes.MapApi("report-math-score", MathScoreAsync, ApiAccess.Anonymous).RequireCors(EconomyRegistration.GameReportsCors);
    }

    public static async Task<ApiResponse> LudoKeyAsync(ApiCall call)
    {
        if (!call.Body.TryGetText("token_type", out var type, out var error))
        {
            return error;
        }
        CoinType? currency = type switch { "token" => CoinType.Token, "coin" => CoinType.Coin, _ => null };
        return currency is { } c
            ? await call.Get<GameKeyService>().IssueLudoKeyAsync(call.PlayerId, c, call.Aborted)
            : ApiResponse.Error(ApiStatus.BadRequest, "\"token_type\" must be \"token\" or \"coin\".");
    }

    public static async Task<ApiResponse> MathKeyAsync(ApiCall call)
    {
        if (!call.Body.TryGetText("token_type", out var type, out var error))
        {
            return error;
        }
        return type == "token"
            ? await call.Get<GameKeyService>().IssueMathKeyAsync(call.PlayerId, call.Aborted)
            : ApiResponse.Error(ApiStatus.BadRequest, "\"token_type\" must be \"token\".");
    }

    public static async Task<ApiResponse> MathScoreAsync(ApiCall call)
    {
        if (!call.Body.TryGetText("key", out var key, out var error) || !call.Body.TryGetInt("score", out var score, out error))
        {
            return error;
        }
        if (string.IsNullOrEmpty(key) || score is null)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "\"key\" and \"score\" are required.");
        }
        return await call.Get<GameKeyService>().ReportMathAsync(key, score.Value, call.Aborted);
    }
}
