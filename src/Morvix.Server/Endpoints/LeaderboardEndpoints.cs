using System.Globalization;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Domain.Leaderboards;
using Morvix.Server.Domain.Players;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

public static class LeaderboardEndpoints
{
    public static void MapLeaderboardEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi("get-leaderboard", GetLeaderboardAsync);

    public static async Task<ApiResponse> GetLeaderboardAsync(ApiCall call)
    {
        if (!call.Body.TryGetText("game_name", out var game, out var error))
        {
            return error;
        }
        var boards = call.Get<LeaderboardService>();
        if (game is null || !boards.IsKnownGame(game))
        {
            return ApiResponse.Error(ApiStatus.NotFound, "This game has no leaderboard.");
        }
        var options = call.Get<IOptions<LeaderboardOptions>>().Value;
        var period = await boards.CurrentPeriodAsync(game, call.Aborted);
        var standings = await boards.StandingsAsync(period.Id, options.Size, call.Aborted);
        var publicBase = PublicAddress.For(call.Http.Request, call.Get<IOptions<ServerOptions>>().Value);
        var remaining = (period.EndsAt - call.Get<TimeProvider>().GetUtcNow().UtcDateTime).TotalSeconds;
        return ApiResponse.Ok(new GetLeaderboardData(
            period.Id.ToString(CultureInfo.InvariantCulture),
            options.Prizes.ToDictionary(p => p.Key, p => new Prizes(p.Value.CoinType, p.Value.CoinAmount)),
            (int)Math.Clamp(Math.Ceiling(remaining), 0, int.MaxValue),
            standings.Select(s => new LeaderboardItemData(s.PlayerId.ToString(CultureInfo.InvariantCulture), s.Name,
                AvatarAddress.For(s.PlayerId, s.PictureUrl, publicBase), s.Score, s.Rank)).ToList()));
    }
}
