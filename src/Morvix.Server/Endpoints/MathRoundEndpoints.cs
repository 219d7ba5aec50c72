using Morvix.Server.Api;
using Morvix.Server.Domain.MathRounds;

namespace Morvix.Server.Endpoints;

/// <summary>
/// The math page's round: start it with the key from its address, answer problem by problem, read
/// the result. No bearer token: the page has only the key, which is its proof.
/// </summary>
public static class MathRoundEndpoints
{
    private static readonly ApiResponse KeyRequired = ApiResponse.Error(ApiStatus.BadRequest, "\"key\" is required.");

    public static void MapMathRoundEndpoints(this IEndpointRouteBuilder routes)
    {
        Map(routes, "start-math-round", (HttpContext http, MathRoundService rounds) =>
            ApiPipeline.RunAsync(http, call => StartAsync(call, rounds), ApiAccess.Anonymous));
        // The desk is the server's one, so an answer decided from the kept standing leases no database context.
        Map(routes, "answer-math-problem", (HttpContext http, MathAnswerDesk desk) =>
            ApiPipeline.RunAsync(http, call => AnswerAsync(call, desk), ApiAccess.Anonymous));
        Map(routes, "get-math-round-result", (HttpContext http, MathRoundService rounds) =>
            ApiPipeline.RunAsync(http, call => ResultAsync(call, rounds), ApiAccess.Anonymous));
    }

    public static async Task<ApiResponse> StartAsync(ApiCall call, MathRoundService rounds) =>
        Key(call.Body, out var key, out var error) ? await rounds.StartAsync(key, call.Aborted) : error;

    public static async Task<ApiResponse> AnswerAsync(ApiCall call, MathAnswerDesk desk)
    {
        if (!Key(call.Body, out var key, out var error)
            || !call.Body.TryGetInt("problem", out var problem, out error)
            || !call.Body.TryGetInt("answer", out var answer, out error))
        {
            return error;
        }
        return problem is null || answer is null
            ? ApiResponse.Error(ApiStatus.BadRequest, "\"problem\" and \"answer\" are required.")
            : await desk.AnswerAsync(key, problem.Value, answer.Value, call.Aborted);
    }

    public static async Task<ApiResponse> ResultAsync(ApiCall call, MathRoundService rounds) =>
        Key(call.Body, out var key, out var error) ? await rounds.ResultAsync(key, call.Aborted) : error;

    private static bool Key(ApiBody body, out string key, out ApiResponse error)
    {
        key = "";
        if (!body.TryGetText("key", out var text, out var bad))
        {
            error = bad;
            return false;
        }
        error = KeyRequired;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        key = text;
        return true;
    }

    /// <summary>Maps one anonymous call of the page.</summary>
    private static void Map(IEndpointRouteBuilder routes, string name, Delegate handler) =>
        routes.MapPost(ApiRouteExtensions.Prefix + name, handler)
            .WithName(name)
            .WithDescription("POST a JSON object with the game key as \"key\"; the answer is the envelope inside HTTP 200.")
            .Produces<ApiResponse>(StatusCodes.Status200OK, "application/json")
            .RequireCors(EconomyRegistration.GameReportsCors);
}
