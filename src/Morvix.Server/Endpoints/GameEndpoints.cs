using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;

namespace Morvix.Server.Endpoints;

public static class GameEndpoints
{
    public static void MapGameEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi<IOptions<GetGameDetailsData>>("get-game-details", GetGameDetails);

    public static Task<ApiResponse> GetGameDetails(ApiCall call, IOptions<GetGameDetailsData> game) =>
        Task.FromResult(ApiResponse.Ok(game.Value));
}
