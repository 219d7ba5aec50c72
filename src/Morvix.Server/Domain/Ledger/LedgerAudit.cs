/*
 * Sums ledger rows per player and currency in the database, then matches those sums to the stored
 * balances in memory.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;

namespace Morvix.Server.Domain.Ledger;

/// <summary>Checks that every balance equals the signed sum of its rows.</summary>
public sealed class LedgerAudit(MorvixDbContext db)
{
    public sealed record Mismatch(long PlayerId, int Currency, long Balance, long RowSum);

    public async Task<IReadOnlyList<Mismatch>> FindMismatchesAsync(CancellationToken cancellationToken = default)
    {
        // Credits add and debits subtract whatever the row's status: a credit of 100 and a debit
        // of 30 give 70.
        var sums = await db.LedgerEntries
            .GroupBy(e => new { e.PlayerId, e.Currency })
            .Select(g => new { g.Key.PlayerId, g.Key.Currency, Sum = g.Sum(e => e.IsCredit ? e.Amount : -e.Amount) })
            .ToListAsync(cancellationToken);
        var balances = await db.Balances.AsNoTracking().ToListAsync(cancellationToken);
        var byAccount = sums.ToDictionary(s => (s.PlayerId, s.Currency), s => s.Sum);
        // A balance without rows is compared with 0, so it is reported only when nonzero.
        return balances
            .Select(b => new Mismatch(b.PlayerId, b.Currency, b.Amount, byAccount.GetValueOrDefault((b.PlayerId, b.Currency))))
            .Where(m => m.Balance != m.RowSum)
            .ToList();
    }
}
