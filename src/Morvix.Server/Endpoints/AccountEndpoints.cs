using Morvix.Server.Api;
using Morvix.Server.Data;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.Endpoints;

/// <summary>The signed-in player's profile and balances.</summary>
public static class AccountEndpoints
{
    public static void MapAccountEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<PlayerService>("get-user-details", GetUserDetailsAsync);
        routes.MapApi<IAccountReads>("get-user-balance", GetUserBalanceAsync);
    }

    public static async Task<ApiResponse> GetUserDetailsAsync(ApiCall call, PlayerService players) =>
        await players.DetailsAsync(call.PlayerId, call.Aborted) is { } details
            ? ApiResponse.Ok(details)
            : ApiResponse.Error(ApiStatus.NotFound, "This player does not exist.");

    // The balance poll is the busiest request: plain SQL reads, no database context.
    public static async Task<ApiResponse> GetUserBalanceAsync(ApiCall call, IAccountReads reads) =>
        ApiResponse.Ok(await reads.ReadBalanceAsync(call.PlayerId, call.Aborted));
}
