using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Games;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

public static class GameEndpoints
{
    public static void MapGameEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi("get-game-details", GetGameDetails);

    public static Task<ApiResponse> GetGameDetails(ApiCall call) =>
        Task.FromResult(ApiResponse.Ok(GameSettingsNormalizer.Normalize(call.Get<IOptions<GetGameDetailsData>>().Value,
            PublicAddress.For(call.Http.Request, call.Get<IOptions<ServerOptions>>().Value), call.Get<HostedGameFiles>())));
}
