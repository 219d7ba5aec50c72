using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Players;
using Morvix.Server.Hosting;

namespace Morvix.Server.Endpoints;

/// <summary>The signed-in player's profile and balances.</summary>
public static class AccountEndpoints
{
    public static void MapAccountEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi("get-user-details", GetUserDetailsAsync);
        routes.MapApi("get-user-balance", GetUserBalanceAsync);
    }

    public static async Task<ApiResponse> GetUserDetailsAsync(ApiCall call)
    {
        var db = call.Get<MorvixDbContext>();
        var player = await db.Players.AsNoTracking().SingleOrDefaultAsync(p => p.Id == call.PlayerId, call.Aborted);
        if (player is null)
        {
            return ApiResponse.Error(ApiStatus.NotFound, "This player does not exist.");
        }
        var referrer = player.ReferrerId is { } referrerId
            ? await db.Players.Where(p => p.Id == referrerId).Select(p => p.Name).SingleOrDefaultAsync(call.Aborted)
            : null;
        var balance = await ReadBalanceAsync(call.Get<IAccountReads>(), player.Id, call.Aborted);
        var publicBase = PublicAddress.For(call.Http.Request, call.Get<IOptions<ServerOptions>>().Value);
        return ApiResponse.Ok(new GetUserDetailsData(player.Name, player.Email, referrer, player.ReferCode,
            balance.TokenBalance, balance.CoinBalance, AvatarAddress.For(player, publicBase), player.IsActive));
    }

    public static async Task<ApiResponse> GetUserBalanceAsync(ApiCall call) =>
        ApiResponse.Ok(await ReadBalanceAsync(call.Get<IAccountReads>(), call.PlayerId, call.Aborted));

    private static async Task<GetUserBalanceData> ReadBalanceAsync(IAccountReads reads, long playerId, CancellationToken cancellationToken)
    {
        long tokens = 0, coins = 0;
        foreach (var row in await reads.ReadBalancesAsync(playerId, cancellationToken))
        {
            switch ((CoinType)row.Currency)
            {
                case CoinType.Token: tokens = row.Amount; break;
                case CoinType.Coin: coins = row.Amount; break;
            }
        }
        return new GetUserBalanceData(tokens, coins);
    }
}
