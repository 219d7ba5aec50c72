using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Redeem;

/// <summary>
/// Limits code checks per player and per client address over a sliding hour. A check takes a slot
/// from both before it runs, so parallel guesses cannot overtake the limit; a code that turns out
/// valid gives its slots back, so only failed guesses count. The slots are rows in the database, so
/// a restart or a second instance does not reset them.
/// </summary>
public sealed class RedeemAttemptLimiter(MorvixDbContext db, RedeemAttemptGate gate, IOptions<RedeemOptions> options, TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    public sealed record Slot(string[] Keys, long[] AttemptIds);

    public async Task<Slot?> TryTakeAsync(long playerId, string address, CancellationToken cancellationToken)
    {
        string[] keys = ["player:" + playerId, "address:" + address[..Math.Min(address.Length, 64)]];
        if (gate.IsKnownFull(keys, time.GetUtcNow().UtcDateTime))
        {
            return null;
        }
        await gate.Turn.WaitAsync(cancellationToken);
        try
        {
            var now = time.GetUtcNow().UtcDateTime;
            return gate.IsKnownFull(keys, now) ? null : await TakeAsync(keys, now, cancellationToken);
        }
        finally
        {
            gate.Turn.Release();
        }
    }

    public async Task GiveBackAsync(Slot slot, CancellationToken cancellationToken)
    {
        await db.RedeemAttempts.Where(a => slot.AttemptIds.Contains(a.Id)).ExecuteDeleteAsync(cancellationToken);
        gate.Forget(slot.Keys);
    }

    private async Task<Slot?> TakeAsync(string[] keys, DateTime now, CancellationToken cancellationToken)
    {
        var limit = options.Value.AttemptsPerHour;
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        if (db.Database.IsNpgsql())
        {
            // Other instances count the same keys; SQLite's immediate transactions queue anyway.
            foreach (var key in keys.Order(StringComparer.Ordinal))
            {
                await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock(hashtextextended({key}, 0))", cancellationToken);
            }
        }
        await db.RedeemAttempts.Where(a => keys.Contains(a.Key) && a.At <= now - Window).ExecuteDeleteAsync(cancellationToken);
        var counted = await db.RedeemAttempts.Where(a => keys.Contains(a.Key))
            .GroupBy(a => a.Key).Select(g => new { g.Key, Count = g.Count(), Oldest = g.Min(a => a.At) })
            .ToDictionaryAsync(g => g.Key, cancellationToken);
        var full = counted.Values.Where(c => c.Count >= limit).ToList();
        foreach (var key in full)
        {
            gate.MarkFull(key.Key, key.Oldest + Window);
        }
        if (full.Count > 0)
        {
            return null;
        }
        var attempts = keys.Select(key => new RedeemAttempt { Key = key, At = now }).ToList();
        db.RedeemAttempts.AddRange(attempts);
        await db.SaveChangesAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        db.ChangeTracker.Clear();
        foreach (var key in keys.Where(k => (counted.TryGetValue(k, out var c) ? c.Count : 0) + 1 >= limit))
        {
            gate.MarkFull(key, (counted.TryGetValue(key, out var c) ? c.Oldest : now) + Window);
        }
        return new Slot(keys, attempts.Select(a => a.Id).ToArray());
    }
}
