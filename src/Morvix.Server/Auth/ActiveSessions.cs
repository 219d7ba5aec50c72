using System.Collections.Concurrent;
using Morvix.Server.Data;

namespace Morvix.Server.Auth;

/// <summary>
/// Answers whether a sign-in is still active. A sign-in found active is remembered for a few seconds,
/// so that a burst of requests reads the database once. A revocation made by this process takes effect
/// at once; one made by another instance on the same PostgreSQL database, within <see cref="Lifetime"/>.
/// </summary>
public sealed class ActiveSessions(IAccountReads reads, TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(5);
    private const int MaxEntries = 100_000;
    private readonly ConcurrentDictionary<Guid, DateTimeOffset> activeUntil = new();

    /// <summary>Keyed by sign-in only: the player id comes from the same signed token that named it.</summary>
    public async Task<bool> IsActiveAsync(AccessTokenClaims claims, CancellationToken cancellationToken)
    {
        if (activeUntil.TryGetValue(claims.FamilyId, out var until) && time.GetUtcNow() < until)
        {
            return true;
        }
        if (!await reads.IsFamilyActiveAsync(claims.FamilyId, claims.PlayerId, cancellationToken))
        {
            return false;
        }
        if (activeUntil.Count >= MaxEntries)
        {
            activeUntil.Clear();
        }
        activeUntil[claims.FamilyId] = time.GetUtcNow() + Lifetime;
        return true;
    }

    /// <summary>Called after a sign-in was revoked in the database.</summary>
    public void Forget(Guid familyId) => activeUntil.TryRemove(familyId, out _);
}
