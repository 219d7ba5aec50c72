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
public sealed class RedeemAttemptLimiter(MorvixDbContext db, IOptions<RedeemOptions> options, TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    public sealed record Slot(long PlayerAttemptId, long AddressAttemptId);

    public async Task<Slot?> TryTakeAsync(long playerId, string address, CancellationToken cancellationToken)
    {
        string[] keys = ["player:" + playerId, "address:" + address[..Math.Min(address.Length, 64)]];
        var now = time.GetUtcNow().UtcDateTime;
        // Most guesses beyond the limit are refused by this read, without taking the write lock.
        if (await IsFullAsync(keys, now, cancellationToken))
        {
            return null;
        }
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        if (db.Database.IsNpgsql())
        {
            // Counting and taking must not interleave for one key; SQLite's immediate transactions queue anyway.
            foreach (var key in keys.Order(StringComparer.Ordinal))
            {
                await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock(hashtextextended({key}, 0))", cancellationToken);
            }
        }
        await db.RedeemAttempts.Where(a => keys.Contains(a.Key) && a.At <= now - Window).ExecuteDeleteAsync(cancellationToken);
        if (await IsFullAsync(keys, now, cancellationToken))
        {
            return null;
        }
        var player = new RedeemAttempt { Key = keys[0], At = now };
        var byAddress = new RedeemAttempt { Key = keys[1], At = now };
        db.RedeemAttempts.AddRange(player, byAddress);
        await db.SaveChangesAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        db.ChangeTracker.Clear();
        return new Slot(player.Id, byAddress.Id);
    }

    public Task GiveBackAsync(Slot slot, CancellationToken cancellationToken) =>
        db.RedeemAttempts.Where(a => a.Id == slot.PlayerAttemptId || a.Id == slot.AddressAttemptId).ExecuteDeleteAsync(cancellationToken);

    private async Task<bool> IsFullAsync(string[] keys, DateTime now, CancellationToken cancellationToken)
    {
        var counts = await db.RedeemAttempts.Where(a => keys.Contains(a.Key) && a.At > now - Window)
            .GroupBy(a => a.Key).Select(g => g.Count()).ToListAsync(cancellationToken);
        return counts.Any(c => c >= options.Value.AttemptsPerHour);
    }
}
