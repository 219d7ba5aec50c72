/*
 * Answers get-user-transactions by reading the calling player's ledger entries untracked and
 * turning them into the hub's rows.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;

namespace Morvix.Server.Endpoints;

public static class TransactionEndpoints
{
    /// <summary>The newest rows only: the hub builds one view per row and has no paging.</summary>
    public const int PageSize = 100;

    public static void MapTransactionEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapApi<MorvixDbContext>("get-user-transactions", GetTransactionsAsync);

    public static async Task<ApiResponse> GetTransactionsAsync(ApiCall call, MorvixDbContext db)
    {
        // Id settles the order of entries with the same CreatedAt, so the cut at PageSize is
        // repeatable; the sort must stay before Take, which would otherwise keep arbitrary rows.
        var rows = await db.LedgerEntries.AsNoTracking()
            .Where(e => e.PlayerId == call.PlayerId)
            .OrderByDescending(e => e.CreatedAt).ThenByDescending(e => e.Id)
            .Take(PageSize)
            .ToListAsync(call.Aborted);
        return ApiResponse.Ok(rows.Select(TransactionsItemData.From).ToList());
    }
}
