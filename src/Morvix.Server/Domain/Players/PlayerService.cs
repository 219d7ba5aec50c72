/*
 * Turns a sign-in into a stored player and reads a player's profile back. SignInAsync looks up the
 * login key first and goes to the writer only when no row matches; the writer then runs
 * CreateAsync on a PlayerService resolved from the services it hands over, not on this instance. A
 * unique violation there sends the loop back to the lookup, so parallel first sign-ins end up with
 * one account. DetailsAsync reads the player through the database context but the balances through
 * IAccountReads.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.Players;

/// <summary>
/// Finds the player of a sign-in, creating the account with its balances and sign-up bonus on first
/// use, and reads a player's profile.
/// </summary>
public sealed class PlayerService(MorvixDbContext db, LedgerService ledger, IAccountReads reads, GroupCommitWriter writer,
    IOptions<AccountOptions> options, TimeProvider time)
{
    private const int Attempts = 4;
    /// <summary>
    /// A new account gets one balance row for each currency listed here, whether or not a bonus is
    /// paid in it.
    /// </summary>
    private static readonly CoinType[] Currencies = [CoinType.Token, CoinType.Coin];

    public async Task<Player> SignInAsync(PlayerProfile profile, CancellationToken cancellationToken)
    {
        // Unique violations are swallowed on attempts 1 to 3; on attempt 4 the catch filter is
        // false and the exception reaches the caller.
        for (var attempt = 1; ; attempt++)
        {
            var existing = await db.Players.SingleOrDefaultAsync(p => p.LoginKey == profile.LoginKey, cancellationToken);
            if (existing is not null)
            {
                // A sign-in without a picture keeps the stored one. Name and email are not
                // refreshed for an existing player.
                if (profile.PictureUrl is not null && existing.PictureUrl != profile.PictureUrl)
                {
                    existing.PictureUrl = profile.PictureUrl;
                    await db.SaveChangesAsync(cancellationToken);
                }
                return existing;
            }
            try
            {
                return await writer.WriteAsync(0,
                    (services, c) => services.GetRequiredService<PlayerService>().CreateAsync(profile, c),
                    cancellationToken: cancellationToken);
            }
            catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error) && attempt < Attempts)
            {
                // A parallel first sign-in created the player, or the refer code collided: look again.
            }
        }
    }

    /// <summary>The profile with the referrer's name and the balances; null for an unknown player.</summary>
    public async Task<GetUserDetailsData?> DetailsAsync(long playerId, Uri publicBase, CancellationToken cancellationToken)
    {
        var player = await db.Players.AsNoTracking().SingleOrDefaultAsync(p => p.Id == playerId, cancellationToken);
        if (player is null)
        {
            return null;
        }
        var referrer = player.ReferrerId is { } referrerId
            ? await db.Players.Where(p => p.Id == referrerId).Select(p => p.Name).SingleOrDefaultAsync(cancellationToken)
            : null;
        var balance = await reads.ReadBalanceAsync(player.Id, cancellationToken);
        return new GetUserDetailsData(player.Name, player.Email, referrer, player.ReferCode,
            balance.TokenBalance, balance.CoinBalance, AvatarAddress.For(player, publicBase), player.IsActive);
    }

    /// <summary>The account, its balances and its sign-up bonus, in the writer's transaction.</summary>
    private async Task<Player> CreateAsync(PlayerProfile profile, CancellationToken cancellationToken)
    {
        var player = new Player
        {
            LoginKey = profile.LoginKey,
            Name = profile.Name,
            Email = profile.Email,
            ReferCode = ReferCodes.Create(),
            PictureUrl = profile.PictureUrl,
            CreatedAt = time.GetUtcNow().UtcDateTime,
        };
        db.Players.Add(player);
        // This save comes first because it gives the player the id that the balance rows below
        // carry.
        await db.SaveChangesAsync(cancellationToken);
        foreach (var currency in Currencies)
        {
            db.Balances.Add(new Balance { PlayerId = player.Id, Currency = (int)currency });
        }
        await db.SaveChangesAsync(cancellationToken);
        // ToList runs the iterator once, so the count and the ledger call see the same operations;
        // with both bonuses off the ledger is not called.
        var bonus = SignUpBonus(player.Id).ToList();
        if (bonus.Count > 0)
        {
            await ledger.ApplyAsync(bonus, cancellationToken);
        }
        return player;
    }

    /// <summary>
    /// Yields up to two operations, and a setting of zero or less turns its bonus off: a token
    /// bonus of 50 with a coin bonus of 0 gives just the token operation.
    /// </summary>
    private IEnumerable<LedgerOperation> SignUpBonus(long playerId)
    {
        var settings = options.Value;
        if (settings.SignUpTokenBonus > 0)
        {
            yield return new LedgerOperation(playerId, CoinType.Token, settings.SignUpTokenBonus, true,
                "signup", "Welcome bonus", "signup:token");
        }
        if (settings.SignUpCoinBonus > 0)
        {
            yield return new LedgerOperation(playerId, CoinType.Coin, settings.SignUpCoinBonus, true,
                "signup", "Welcome bonus", "signup:coin");
        }
    }
}
