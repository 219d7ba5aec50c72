using Morvix.Server.Api;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Endpoints;

public static class LeaderboardEndpoints
{
    public static void MapLeaderboardEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi<LeaderboardService>("get-leaderboard", GetLeaderboardAsync);

    public static async Task<ApiResponse> GetLeaderboardAsync(ApiCall call, LeaderboardService boards)
    {
        if (!call.Body.TryGetText("game_name", out var game, out var error))
        {
            return error;
        }
        return game is not null && boards.IsKnownGame(game)
            ? ApiResponse.Ok(await boards.BoardAsync(game, call.PlayerId, call.Aborted))
            : ApiResponse.Error(ApiStatus.NotFound, "This game has no leaderboard.");
    }
}
