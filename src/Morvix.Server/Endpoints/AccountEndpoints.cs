/*
 * Maps the two account requests to their handlers. Both take the player id from the ApiCall, not
 * from a body field, and pass on its Aborted token, so a dropped request can cancel the reads.
 */
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Data;
using Morvix.Server.Domain.Players;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

/// <summary>The signed-in player's profile and balances.</summary>
public static class AccountEndpoints
{
    public static void MapAccountEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<PlayerService, IOptions<ServerOptions>>("get-user-details", GetUserDetailsAsync);
        routes.MapApi<IAccountReads>("get-user-balance", GetUserBalanceAsync);
    }

    /// <summary>
    /// The public address is worked out per request because the avatar address in the details is
    /// built on it. A null from DetailsAsync, meaning no such player, becomes NotFound.
    /// </summary>
    public static async Task<ApiResponse> GetUserDetailsAsync(ApiCall call, PlayerService players, IOptions<ServerOptions> server) =>
        await players.DetailsAsync(call.PlayerId, PublicAddress.For(call.Http.Request, server.Value), call.Aborted) is { } details
            ? ApiResponse.Ok(details)
            : ApiResponse.Error(ApiStatus.NotFound, "This player does not exist.");

    // The balance poll is the busiest request: plain SQL reads, no database context.
    public static async Task<ApiResponse> GetUserBalanceAsync(ApiCall call, IAccountReads reads) =>
        ApiResponse.Ok(await reads.ReadBalanceAsync(call.PlayerId, call.Aborted));
}
