/*
 * Answers get-game-details from the configured game data, normalized anew on each call with the
 * public address derived from that request and the server options.
 */
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Games;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

public static class GameEndpoints
{
    public static void MapGameEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi<IOptions<GetGameDetailsData>, IOptions<ServerOptions>, HostedGameFiles>("get-game-details", GetGameDetails);

    /// <summary>
    /// Nothing here waits, so the finished reply is wrapped in a completed task.
    /// </summary>
    public static Task<ApiResponse> GetGameDetails(ApiCall call, IOptions<GetGameDetailsData> game,
        IOptions<ServerOptions> server, HostedGameFiles hosted) =>
        Task.FromResult(ApiResponse.Ok(GameSettingsNormalizer.Normalize(game.Value,
            PublicAddress.For(call.Http.Request, server.Value), hosted)));
}
