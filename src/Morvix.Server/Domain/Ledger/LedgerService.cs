using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Ledger;

/// <summary>
/// The only way balances change: each operation updates its balance with one conditional UPDATE
/// (a debit only where the balance covers it) and writes its row, inside one database transaction.
/// PostgreSQL's row lock and SQLite's single writer make concurrent debits queue, so none overdraws;
/// the unique (player, idempotency key) index makes a repeated operation a replay, never a second credit.
/// </summary>
public sealed class LedgerService(MorvixDbContext db, GroupCommitWriter writer, TimeProvider time)
{
    private const int Attempts = 3;

    /// <summary>
    /// Posts the operations all or none, in a transaction of their own: the writer's next group
    /// commit. Answers once that is durable.
    /// </summary>
    public async Task<LedgerResult> PostAsync(IReadOnlyList<LedgerOperation> operations, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfZero(operations.Count);
        if (db.Database.CurrentTransaction is not null)
        {
            throw new InvalidOperationException("Inside an open transaction, post ledger operations with ApplyAsync.");
        }
        for (var attempt = 1; ; attempt++)
        {
            var earlier = await FindAppliedAsync(operations, cancellationToken);
            if (earlier.Count > 0)
            {
                return new LedgerResult(LedgerOutcome.Replayed, earlier);
            }
            try
            {
                return await writer.WriteAsync(operations[0].PlayerId,
                    (services, c) => services.GetRequiredService<LedgerService>().ApplyAsync(operations, c),
                    result => result.Outcome == LedgerOutcome.Applied, cancellationToken);
            }
            catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error) && attempt < Attempts)
            {
                // Either a concurrent post of the same key won (the next round replays it)
                // or two references collided (the next round draws new ones).
            }
        }
    }

    /// <summary>
    /// Posts the operations inside the caller's open transaction, so that other writes can share it.
    /// When the outcome is not <see cref="LedgerOutcome.Applied"/> the caller must roll back.
    /// </summary>
    public async Task<LedgerResult> ApplyAsync(IReadOnlyList<LedgerOperation> operations, CancellationToken cancellationToken = default)
    {
        if (db.Database.CurrentTransaction is null)
        {
            throw new InvalidOperationException("Ledger operations need an open database transaction.");
        }
        var now = time.GetUtcNow().UtcDateTime;
        var entries = new List<LedgerEntry>(operations.Count);
        foreach (var operation in operations)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(operation.Amount);
            var entry = await LedgerWriteCommand.WriteAsync(db, operation, now, cancellationToken);
            if (entry is null)
            {
                return operation.IsCredit
                    ? throw new InvalidOperationException($"Player {operation.PlayerId} has no {operation.Currency} balance.")
                    : new LedgerResult(LedgerOutcome.InsufficientFunds, []);
            }
            entries.Add(entry);
        }
        // What the caller added beside the rows (a daily claim, say) is saved with them.
        if (db.ChangeTracker.HasChanges())
        {
            await db.SaveChangesAsync(cancellationToken);
        }
        return new LedgerResult(LedgerOutcome.Applied, entries);
    }

    private async Task<List<LedgerEntry>> FindAppliedAsync(IReadOnlyList<LedgerOperation> operations, CancellationToken cancellationToken)
    {
        var playerId = operations[0].PlayerId;
        if (operations.Count == 1)
        {
            // The common single posting: one key compared (not a list sent as a JSON parameter), by a compiled query.
            return await CompiledLookups.LedgerEntryByKeyAsync(db, playerId, operations[0].IdempotencyKey, cancellationToken) is { } entry
                ? [entry]
                : [];
        }
        var keys = operations.Select(o => o.IdempotencyKey).ToList();
        return await db.LedgerEntries.AsNoTracking()
            .Where(e => e.PlayerId == playerId && keys.Contains(e.IdempotencyKey))
            .OrderBy(e => e.Id)
            .ToListAsync(cancellationToken);
    }
}
