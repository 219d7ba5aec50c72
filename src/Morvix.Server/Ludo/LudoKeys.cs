using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.GameKeys;

namespace Morvix.Server.Ludo;

/// <summary>The Ludo keys' rows: looked up by key text, marked when they first join a match.</summary>
public sealed class LudoKeys(MorvixDbContext db)
{
    public Task<GameKey?> FindAsync(string keyText, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        return db.GameKeys.AsNoTracking().SingleOrDefaultAsync(k => k.KeyHash == hash && k.Game == GameKeyService.Ludo, cancellationToken);
    }

    /// <returns>False when the key joined before, expired, or was refunded.</returns>
    public async Task<bool> MarkJoinedAsync(long keyId, DateTime now, CancellationToken cancellationToken) =>
        await db.GameKeys.Where(k => k.Id == keyId && k.UsedAt == null && k.ExpiresAt > now)
            .ExecuteUpdateAsync(s => s.SetProperty(k => k.UsedAt, now), cancellationToken) == 1;

    public Task<string> PlayerNameAsync(long playerId, CancellationToken cancellationToken) =>
        db.Players.AsNoTracking().Where(p => p.Id == playerId).Select(p => p.Name).SingleAsync(cancellationToken);
}
