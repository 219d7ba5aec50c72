using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.GameKeys;

namespace Morvix.Server.Ludo;

/// <summary>The Ludo keys' rows: looked up by key text, marked when they first join a match and when it ends for them.</summary>
public sealed class LudoKeys(MorvixDbContext db, GroupCommitWriter writer)
{
    /// <summary>The key's row and its player's name in one read: a burst of joins makes hundreds of them at once.</summary>
    public async Task<(GameKey Key, string PlayerName)?> FindAsync(string keyText, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        var found = await db.GameKeys.AsNoTracking().Where(k => k.KeyHash == hash && k.Game == GameKeyService.Ludo)
            .Join(db.Players, k => k.PlayerId, p => p.Id, (k, p) => new { Key = k, p.Name })
            .SingleOrDefaultAsync(cancellationToken);
        return found is null ? null : (found.Key, found.Name);
    }

    /// <summary>
    /// Through the process's writer: many pages join at once, and on SQLite each write of its own would
    /// wait for the single write lock with a blocking retry, holding a pool thread the rolls need.
    /// </summary>
    /// <returns>False when the key joined before, expired, or was refunded.</returns>
    public Task<bool> MarkJoinedAsync(GameKey key, DateTime now, CancellationToken cancellationToken) =>
        writer.WriteAsync(key.PlayerId, (services, c) => services.GetRequiredService<LudoKeys>().WriteJoinedAsync(key.Id, now, c),
            cancellationToken: cancellationToken);

    /// <summary>Records that the key's match ended for it, so its fee is never refunded.</summary>
    public Task SettleAsync(long keyId, long playerId, DateTime now, CancellationToken cancellationToken) =>
        writer.WriteAsync(playerId, (services, c) => services.GetRequiredService<LudoKeys>().WriteSettledAsync(keyId, now, c),
            cancellationToken: cancellationToken);

    private async Task<bool> WriteJoinedAsync(long keyId, DateTime now, CancellationToken cancellationToken) =>
        await db.GameKeys.Where(k => k.Id == keyId && k.UsedAt == null && k.ExpiresAt > now)
            .ExecuteUpdateAsync(s => s.SetProperty(k => k.UsedAt, now), cancellationToken) == 1;

    private async Task<bool> WriteSettledAsync(long keyId, DateTime now, CancellationToken cancellationToken) =>
        await db.GameKeys.Where(k => k.Id == keyId && k.SettledAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(k => k.SettledAt, now), cancellationToken) == 1;
}
