using Microsoft.EntityFrameworkCore;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.Domain.Referrals;

/// <summary>Names a player's referrer once; the chain of referrers never loops back to the player.</summary>
public sealed class ReferralService(MorvixDbContext db)
{
    private const int MaxChain = 10_000;
    // Names the PostgreSQL advisory lock that takes referrer writes one at a time.
    private const long ReferralLock = 0x5245_4645_5252_4552;
    private static readonly ApiResponse Invalid = ApiResponse.Error(ApiStatus.BadRequest, "Invalid Referrer Code");

    public async Task<ApiResponse> SetReferrerAsync(long playerId, string typed, CancellationToken cancellationToken)
    {
        if (typed.Length != ReferCodes.Length)
        {
            return Invalid;
        }
        var code = typed.ToUpperInvariant();
        var referrer = await db.Players.AsNoTracking().Where(p => p.ReferCode == code)
            .Select(p => new { p.Id, p.Name }).SingleOrDefaultAsync(cancellationToken);
        if (referrer is null)
        {
            return Invalid;
        }
        if (referrer.Id == playerId)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "You cannot refer yourself");
        }
        // The check and the write share one transaction that no other referrer write overlaps:
        // two players naming each other at once (or any ring of them) would otherwise both pass
        // the check. SQLite transactions here begin immediate and so already queue as writers.
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        if (db.Database.IsNpgsql())
        {
            await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock({ReferralLock})", cancellationToken);
        }
        if (await LeadsBackAsync(referrer.Id, playerId, cancellationToken))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "This player joined through you and cannot be your referrer.");
        }
        var set = await db.Players.Where(p => p.Id == playerId && p.ReferrerId == null)
            .ExecuteUpdateAsync(s => s.SetProperty(p => p.ReferrerId, referrer.Id), cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return set == 1
            ? ApiResponse.Ok(new ReferrerData(referrer.Name))
            : ApiResponse.Error(ApiStatus.Conflict, "Your referrer is already set.");
    }

    /// <summary>True when <paramref name="playerId"/> is among the referrers of <paramref name="start"/>.</summary>
    private async Task<bool> LeadsBackAsync(long start, long playerId, CancellationToken cancellationToken)
    {
        long? current = start;
        for (var step = 0; current is { } id && step < MaxChain; step++)
        {
            current = await db.Players.Where(p => p.Id == id).Select(p => p.ReferrerId).SingleAsync(cancellationToken);
            if (current == playerId)
            {
                return true;
            }
        }
        return false;
    }
}
