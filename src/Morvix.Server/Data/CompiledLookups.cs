using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Data;

/// <summary>
/// The look-ups run on every ledger posting and daily claim, compiled once so that EF Core skips its
/// query cache on each call. A compiled query keeps the model and SQL of the first context it meets,
/// and SQLite and PostgreSQL contexts can live in one process, so each context type has its own.
/// </summary>
public static class CompiledLookups
{
    /// <summary>The ledger row of the player's idempotency key, if posted (the key is unique per player).</summary>
    public static Task<LedgerEntry?> LedgerEntryByKeyAsync(MorvixDbContext db, long playerId, string key,
        CancellationToken cancellationToken) => db switch
        {
            SqliteMorvixDbContext sqlite => For<SqliteMorvixDbContext>.LedgerEntryByKey(sqlite, playerId, key, cancellationToken),
            PostgresMorvixDbContext postgres => For<PostgresMorvixDbContext>.LedgerEntryByKey(postgres, playerId, key, cancellationToken),
            _ => throw new NotSupportedException($"No compiled look-ups for {db.GetType().Name}."),
        };

    /// <summary>The player's latest daily claim, if any.</summary>
    public static Task<DailyClaim?> LastDailyClaimAsync(MorvixDbContext db, long playerId, CancellationToken cancellationToken) => db switch
    {
        SqliteMorvixDbContext sqlite => For<SqliteMorvixDbContext>.LastDailyClaim(sqlite, playerId, cancellationToken),
        PostgresMorvixDbContext postgres => For<PostgresMorvixDbContext>.LastDailyClaim(postgres, playerId, cancellationToken),
        _ => throw new NotSupportedException($"No compiled look-ups for {db.GetType().Name}."),
    };

    private static class For<TContext> where TContext : MorvixDbContext
    {
        public static readonly Func<TContext, long, string, CancellationToken, Task<LedgerEntry?>> LedgerEntryByKey =
            EF.CompileAsyncQuery((TContext db, long playerId, string key, CancellationToken _) =>
                db.LedgerEntries.AsNoTracking().FirstOrDefault(e => e.PlayerId == playerId && e.IdempotencyKey == key));

        public static readonly Func<TContext, long, CancellationToken, Task<DailyClaim?>> LastDailyClaim =
            EF.CompileAsyncQuery((TContext db, long playerId, CancellationToken _) =>
                db.DailyClaims.AsNoTracking().Where(c => c.PlayerId == playerId).OrderByDescending(c => c.Day).FirstOrDefault());
    }
}
