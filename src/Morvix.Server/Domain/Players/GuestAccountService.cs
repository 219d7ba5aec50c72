using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Players;

/// <summary>
/// Guests: signed in by the keyed hash of their sign-in e-mail, and moved in one request from an
/// earlier device identifier to a new one, after which the earlier one signs nobody in.
/// </summary>
public sealed class GuestAccountService(MorvixDbContext db, PlayerService players, GuestLoginKeys keys, TimeProvider time)
{
    private const int Attempts = 3;

    /// <summary>The guest of this e-mail, created on first use; null when the e-mail was moved away.</summary>
    public async Task<Player?> SignInAsync(string email, CancellationToken cancellationToken)
    {
        var loginKey = keys.For(email);
        if (await db.RetiredGuestLogins.AnyAsync(r => r.LoginKey == loginKey, cancellationToken))
        {
            return null;
        }
        var name = "Guest " + RandomNumberGenerator.GetInt32(1000, 10000);
        return await players.SignInAsync(new PlayerProfile(loginKey, name, "", null), cancellationToken);
    }

    /// <summary>
    /// Moves the guest of <paramref name="earlierEmail"/> (if there is one) to <paramref name="email"/>
    /// and retires the earlier e-mail. Repeating a move that went through is harmless. False when
    /// the new e-mail already has a guest, or the earlier one was moved elsewhere.
    /// </summary>
    public async Task<bool> MoveAsync(string earlierEmail, string email, CancellationToken cancellationToken)
    {
        var from = keys.For(earlierEmail);
        var to = keys.For(email);
        if (from == to)
        {
            return false;
        }
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await TryMoveAsync(from, to, cancellationToken);
            }
            catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error) && attempt < Attempts)
            {
                // A parallel move, or a first sign-in with the new e-mail: judge again on what it left.
                db.ChangeTracker.Clear();
            }
        }
    }

    private async Task<bool> TryMoveAsync(string from, string to, CancellationToken cancellationToken)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        if (db.Database.IsNpgsql())
        {
            // Moves of one guest take turns, so each judges what the one before it committed; without
            // this a move could read the new key still free and the earlier one already retired.
            // SQLite's immediate transactions queue anyway.
            foreach (var key in new[] { from, to }.Order(StringComparer.Ordinal))
            {
                await db.Database.ExecuteSqlAsync($"SELECT pg_advisory_xact_lock(hashtextextended({key}, 0))", cancellationToken);
            }
        }
        var target = await db.Players.Where(p => p.LoginKey == to).Select(p => (long?)p.Id).SingleOrDefaultAsync(cancellationToken);
        var retired = await db.RetiredGuestLogins.SingleOrDefaultAsync(r => r.LoginKey == from, cancellationToken);
        if (retired is not null)
        {
            return retired.PlayerId == target;
        }
        if (target is not null)
        {
            return false;
        }
        var guest = await db.Players.SingleOrDefaultAsync(p => p.LoginKey == from, cancellationToken);
        if (guest is not null)
        {
            guest.LoginKey = to;
        }
        db.RetiredGuestLogins.Add(new RetiredGuestLogin { LoginKey = from, PlayerId = guest?.Id, RetiredAt = time.GetUtcNow().UtcDateTime });
        await db.SaveChangesAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return true;
    }
}
