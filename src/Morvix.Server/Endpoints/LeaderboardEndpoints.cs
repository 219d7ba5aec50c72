/*
 * Answers get-leaderboard: the game's name comes from the body, the player from the call, and
 * LeaderboardService builds the board with the server's public address.
 */
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Domain.Leaderboards;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

public static class LeaderboardEndpoints
{
    public static void MapLeaderboardEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi<LeaderboardService, IOptions<ServerOptions>>("get-leaderboard", GetLeaderboardAsync);

    public static async Task<ApiResponse> GetLeaderboardAsync(ApiCall call, LeaderboardService boards, IOptions<ServerOptions> server)
    {
        if (!call.Body.TryGetText("game_name", out var game, out var error))
        {
            return error;
        }
        // A name that reads as null gets the same NotFound as an unknown game, before BoardAsync
        // is called.
        return game is not null && boards.IsKnownGame(game)
            ? ApiResponse.Ok(await boards.BoardAsync(game, call.PlayerId, PublicAddress.For(call.Http.Request, server.Value), call.Aborted))
            : ApiResponse.Error(ApiStatus.NotFound, "This game has no leaderboard.");
    }
}
