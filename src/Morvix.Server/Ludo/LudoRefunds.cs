using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Ludo;

/// <summary>Gives back the fee of every Ludo key that expired without joining a match, once.</summary>
public sealed class LudoRefunds(MorvixDbContext db, LedgerService ledger, TimeProvider time)
{
    private const int Batch = 200;

    /// <returns>How many fees were refunded.</returns>
    public async Task<int> RefundExpiredAsync(CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var due = await db.GameKeys.AsNoTracking()
            .Where(k => k.Game == GameKeyService.Ludo && k.UsedAt == null && k.ExpiresAt <= now && k.EntryFee > 0)
            .OrderBy(k => k.Id).Take(Batch).ToListAsync(cancellationToken);
        var refunded = 0;
        foreach (var key in due)
        {
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            // Closing the key in the refund's transaction: a join and a second refund both need it open.
            var closed = await db.GameKeys.Where(k => k.Id == key.Id && k.UsedAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(k => k.UsedAt, now), cancellationToken);
            if (closed == 0)
            {
                continue;
            }
            var currency = (CoinType)key.Currency;
            await ledger.ApplyAsync([new LedgerOperation(key.PlayerId, currency, key.EntryFee, true, GameKeyService.LudoCategory(currency),
                "Ludo match entry refunded (never played)", $"ludo:{key.Id}:refund")], cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            refunded++;
        }
        return refunded;
    }
}
