/*
 * Creates, lists, revokes and redeems codes, which are stored and looked up by the hash of their
 * normalized text. A redeem passes a length check, takes a slot from the limiter, finds the live
 * code and gives the slot back. One transaction then counts the use, records who used it and pays
 * through the ledger, so these happen together or not at all.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.Redeem;

/// <summary>Redeem codes: made by the admin, each player once, up to the code's number of players, until it expires.</summary>
public sealed class RedeemService(MorvixDbContext db, LedgerService ledger, RedeemAttemptLimiter limiter, TimeProvider time)
{
    private static readonly ApiResponse NotValid = ApiResponse.Error(ApiStatus.BadRequest, "This code is not valid or has expired.");

    public sealed record CreatedCode(long Id, string Text);

    public async Task<ApiResponse> RedeemAsync(long playerId, string address, string typed, CancellationToken cancellationToken)
    {
        // A text of the wrong length cannot match a code, so it is refused without a slot or a
        // query. Dashes, spaces and case do not matter: "abcd-efgh jkmn pqrs" normalizes to 16
        // characters and goes on.
        if (RedeemCodeText.Normalize(typed).Length != RedeemCodeText.Length)
        {
            return NotValid;
        }
        if (await limiter.TryTakeAsync(playerId, address, cancellationToken) is not { } slot)
        {
            return ApiResponse.Error(ApiStatus.TooManyRequests, "Too many redeem attempts. Please try again later.");
        }
        var hash = RedeemCodeText.Hash(typed);
        var now = time.GetUtcNow().UtcDateTime;
        // Unknown, revoked and expired codes get the same answer and leave the slot spent. A code
        // whose ExpiresAt equals now has already expired.
        var code = await db.RedeemCodes.AsNoTracking()
            .SingleOrDefaultAsync(c => c.CodeHash == hash && c.RevokedAt == null && c.ExpiresAt > now, cancellationToken);
        if (code is null)
        {
            return NotValid;
        }
        // The slot goes back as soon as the code proves real, even if the player then finds it
        // used up or already used it before.
        await limiter.GiveBackAsync(slot, cancellationToken);
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        try
        {
            // The limit is checked and the use counted in one statement, so parallel redeems
            // cannot exceed MaxUses: with MaxUses 3 and Uses 2, one update makes it 3 and the next
            // changes no row.
            var taken = await db.RedeemCodes.Where(c => c.Id == code.Id && c.Uses < c.MaxUses)
                .ExecuteUpdateAsync(s => s.SetProperty(c => c.Uses, c => c.Uses + 1), cancellationToken);
            if (taken == 0)
            {
                return ApiResponse.Error(ApiStatus.Conflict, "This code has already been used.");
            }
            db.RedeemUses.Add(new RedeemUse { CodeId = code.Id, PlayerId = playerId, UsedAt = now });
            await ledger.ApplyAsync([new LedgerOperation(playerId, (CoinType)code.Currency, code.Amount, true, "redeem",
                "Redeem code", $"redeem:{code.Id}")], cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }
        catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error))
        {
            // Leaving without a commit rolls back the raised Uses, so a repeat by the same player
            // does not use up another player's place.
            return ApiResponse.Error(ApiStatus.Conflict, "You have already used this code.");
        }
        return ApiResponse.Ok(new Prizes((CoinType)code.Currency, code.Amount));
    }

    public async Task<CreatedCode> CreateAsync(CoinType currency, int amount, int maxUses, TimeSpan lifetime, string note,
        CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxUses);
        var text = RedeemCodeText.Create();
        var now = time.GetUtcNow().UtcDateTime;
        var code = new RedeemCode
        {
            CodeHash = RedeemCodeText.Hash(text),
            Currency = (int)currency,
            Amount = amount,
            MaxUses = maxUses,
            ExpiresAt = now + lifetime,
            CreatedAt = now,
            Note = note,
        };
        db.RedeemCodes.Add(code);
        await db.SaveChangesAsync(cancellationToken);
        // The entity was given only the hash, so the caller must keep this text to be able to hand
        // the code out.
        return new CreatedCode(code.Id, text);
    }

    public Task<List<RedeemCode>> ListAsync(CancellationToken cancellationToken) =>
        db.RedeemCodes.AsNoTracking().OrderByDescending(c => c.Id).ToListAsync(cancellationToken);

    /// <summary>
    /// True only for the call that does the revoking; an unknown or already revoked id gives false
    /// and keeps the first revocation time.
    /// </summary>
    public async Task<bool> RevokeAsync(long id, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return await db.RedeemCodes.Where(c => c.Id == id && c.RevokedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(c => c.RevokedAt, now), cancellationToken) == 1;
    }
}
