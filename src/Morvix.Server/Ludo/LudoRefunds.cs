using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Ludo;

/// <summary>
/// Gives back, once, the fee of every Ludo key that expired without its match ending for it: a key
/// that never joined, or one whose match was lost (a restart drops the matches a server holds).
/// </summary>
public sealed class LudoRefunds(MorvixDbContext db, LedgerService ledger, IMatchStore matches, TimeProvider time)
{
    private const int Batch = 200;

    /// <returns>How many fees were refunded.</returns>
    public async Task<int> RefundExpiredAsync(CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var due = await db.GameKeys.AsNoTracking()
            .Where(k => k.Game == GameKeyService.Ludo && k.SettledAt == null && k.ExpiresAt <= now && k.EntryFee > 0)
            .OrderBy(k => k.Id).Take(Batch).ToListAsync(cancellationToken);
        var refunded = 0;
        foreach (var key in due)
        {
            // A match still held ends at its keys' expiry and records that end itself.
            if (key.UsedAt is not null && await matches.FindByKeyAsync(key.Id, cancellationToken) is not null)
            {
                continue;
            }
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            // Settling the key in the refund's transaction: a join, a match end and a second refund all need it open.
            var closed = await db.GameKeys.Where(k => k.Id == key.Id && k.SettledAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(k => k.SettledAt, now).SetProperty(k => k.UsedAt, k => k.UsedAt ?? now), cancellationToken);
            if (closed == 0)
            {
                continue;
            }
            var currency = (CoinType)key.Currency;
            var reason = key.UsedAt is null ? "Ludo match entry refunded (never played)" : "Ludo match entry refunded (match not finished)";
            await ledger.ApplyAsync([new LedgerOperation(key.PlayerId, currency, key.EntryFee, true, GameKeyService.LudoCategory(currency),
                reason, $"ludo:{key.Id}:refund")], cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            refunded++;
        }
        return refunded;
    }
}
