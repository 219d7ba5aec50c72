/*
 * Starts sign-ins and renews them by exchanging refresh tokens, of which only hashes reach the
 * database. StartAsync and RenewAsync are the entry points; each hands its write to
 * GroupCommitWriter, whose callback resolves a SessionService and calls the matching Write method
 * on it. An access token is issued only after that write has returned. Each refresh token belongs
 * to a family, and revoking the family ends the whole sign-in.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Auth;

/// <summary>Sign-ins (token families) and the rotation of their refresh tokens.</summary>
public sealed class SessionService(
    MorvixDbContext db,
    IAccountReads reads,
    GroupCommitWriter writer,
    ActiveSessions activeSessions,
    AccessTokenService accessTokens,
    IOptions<AuthOptions> options,
    TimeProvider time)
{
    private readonly AuthOptions settings = options.Value;

    public async Task<IssuedTokens> StartAsync(long playerId, CancellationToken cancellationToken)
    {
        var familyId = Guid.NewGuid();
        // The callback uses the SessionService resolved from the services it is given, so the
        // write goes through that instance's db.
        var refresh = await writer.WriteAsync(playerId,
            (services, c) => services.GetRequiredService<SessionService>().WriteFamilyAsync(familyId, playerId, c),
            cancellationToken: cancellationToken);
        return new IssuedTokens(accessTokens.Issue(playerId, familyId), refresh, playerId);
    }

    /// <summary>
    /// Exchanges a refresh token for a new pair when it belongs to the access token's sign-in and player.
    /// A token that was already exchanged renews again only within the grace window.
    /// </summary>
    public async Task<(RenewalOutcome Outcome, IssuedTokens? Tokens)> RenewAsync(
        string refreshToken, AccessTokenClaims claims, CancellationToken cancellationToken)
    {
        var hash = RefreshTokenCodec.Hash(refreshToken);
        var stored = await db.RefreshTokens.AsNoTracking().SingleOrDefaultAsync(t => t.TokenHash == hash, cancellationToken);
        var now = Now;
        // These checks come before reuse detection, so a token presented with another sign-in's
        // claims is rejected without revoking anything.
        if (stored is null || stored.PlayerId != claims.PlayerId || stored.FamilyId != claims.FamilyId
            || now >= stored.ExpiresAt
            // Renewal reads the database itself rather than the short-lived cache of active sign-ins.
            || !await reads.IsFamilyActiveAsync(claims.FamilyId, claims.PlayerId, cancellationToken))
        {
            return (RenewalOutcome.Rejected, null);
        }
        // With the default grace of 10 seconds, a token replaced at 12:00:00 still renews at
        // 12:00:10 but revokes the sign-in at 12:00:11. A null ReplacedAt means it was never
        // exchanged.
        if (stored.ReplacedAt is { } replacedAt && now - replacedAt > settings.RefreshReuseGrace)
        {
            // The RevokedAt filter keeps the first revocation time if two requests detect reuse
            // together.
            await db.TokenFamilies.Where(f => f.Id == stored.FamilyId && f.RevokedAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(f => f.RevokedAt, now), cancellationToken);
            // Forgetting must follow the update: done earlier, a concurrent check could read the
            // family as active and remember it again.
            activeSessions.Forget(stored.FamilyId);
            return (RenewalOutcome.ReuseDetected, null);
        }

        var next = await writer.WriteAsync(stored.PlayerId,
            (services, c) => services.GetRequiredService<SessionService>().WriteRotationAsync(stored, now, c),
            cancellationToken: cancellationToken);
        return (RenewalOutcome.Renewed, new IssuedTokens(accessTokens.Issue(stored.PlayerId, stored.FamilyId), next, stored.PlayerId));
    }

    private async Task<string> WriteFamilyAsync(Guid familyId, long playerId, CancellationToken cancellationToken)
    {
        db.TokenFamilies.Add(new TokenFamily { Id = familyId, PlayerId = playerId, CreatedAt = Now });
        var refresh = AddRefreshToken(familyId, playerId);
        await db.SaveChangesAsync(cancellationToken);
        return refresh;
    }

    /// <summary>
    /// The ReplacedAt filter keeps the first exchange time, so repeated renewals cannot stretch the
    /// grace window. Each renewal still adds its own new token. ExecuteUpdateAsync runs at once,
    /// while the added row waits for SaveChangesAsync.
    /// </summary>
    private async Task<string> WriteRotationAsync(RefreshToken stored, DateTime now, CancellationToken cancellationToken)
    {
        // A concurrent renewal may have rotated it a moment ago; that is within the grace window too.
        await db.RefreshTokens.Where(t => t.Id == stored.Id && t.ReplacedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.ReplacedAt, now), cancellationToken);
        var next = AddRefreshToken(stored.FamilyId, stored.PlayerId);
        await db.SaveChangesAsync(cancellationToken);
        return next;
    }

    private DateTime Now => time.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Only tracks the new row; the caller must save it. The returned text is the sole copy of the
    /// token, since the row holds its hash. Expiry counts from now, so each renewal grants a full
    /// refresh lifetime again.
    /// </summary>
    private string AddRefreshToken(Guid familyId, long playerId)
    {
        var token = RefreshTokenCodec.NewToken();
        db.RefreshTokens.Add(new RefreshToken
        {
            FamilyId = familyId,
            PlayerId = playerId,
            TokenHash = RefreshTokenCodec.Hash(token),
            CreatedAt = Now,
            ExpiresAt = Now + settings.RefreshTokenLifetime,
        });
        return token;
    }
}
