/*
 * Issues keys for math rounds and Ludo matches and marks them used. A math key has random text,
 * costs nothing and goes through the group writer; a Ludo key takes its text from its row id, is
 * paid for in the transaction that stores it, and is handed out again while the player's match is
 * unfinished. Rows hold KeyHash and not the text, so UseAsync hashes the text it receives to find
 * the row. A conditional update on UsedAt then decides who used the key.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;
using Morvix.Server.Ludo;

namespace Morvix.Server.Domain.GameKeys;

/// <summary>
/// Keys of web game matches. A Ludo key is bought with its entry fee and joins one server-run match;
/// a math key starts one round (see MathRoundService).
/// </summary>
public sealed class GameKeyService(MorvixDbContext db, LedgerService ledger, GroupCommitWriter writer,
    IOptions<GameKeyOptions> options, IOptions<GetGameDetailsData> game, TimeProvider time, LudoKeyText ludoKeys, IMatchStore matches)
{
    /// <summary>
    /// Stored in each key's Game column and compared again on use, so a changed name would make
    /// keys already issued unknown.
    /// </summary>
    public const string Math = "math";
    public const string Ludo = "ludo";

    private static readonly ApiResponse UnknownKey = ApiResponse.Error(ApiStatus.NotFound, "This game key is not known.");
    private static readonly ApiResponse UsedKey = ApiResponse.Error(ApiStatus.Conflict, "This game key has already been used.");
    private static readonly ApiResponse ExpiredKey = ApiResponse.Error(ApiStatus.Conflict, "This game key has expired.");

    public async Task<ApiResponse> IssueMathKeyAsync(long playerId, CancellationToken cancellationToken)
    {
        var (key, text) = NewKey(playerId, Math, CoinType.Token, 0, options.Value.MathKeyLifetime);
        // Runs WriteKeyAsync on the service from the writer's provider, so the row is added to
        // that service's context rather than this request's.
        await writer.WriteAsync(playerId, (services, c) => services.GetRequiredService<GameKeyService>().WriteKeyAsync(key, c),
            cancellationToken: cancellationToken);
        return ApiResponse.Ok(new LudoGameKeyData(text));
    }

    public async Task<ApiResponse> IssueLudoKeyAsync(long playerId, CoinType currency, CancellationToken cancellationToken)
    {
        // Comes before the balance check and the fee, so a player returning to a running match
        // pays nothing more and gets in even with an empty balance.
        if (await UnfinishedMatchKeyAsync(playerId, currency, cancellationToken) is { } again)
        {
            return ApiResponse.Ok(new LudoGameKeyData(again));
        }
        var settings = game.Value;
        var cost = currency == CoinType.Token ? settings.MinimumLudoGameTokenCost : settings.MinimumLudoGameCoinCost;
        var notEnough = ApiResponse.Error(ApiStatus.Conflict,
            currency == CoinType.Token ? $"You need at least {cost} coins to play." : $"You need at least {cost} gems to play.");
        // A player without a balance row counts as having 0. This check only spares a transaction
        // that is bound to fail: the balance may drop before the debit, so the ledger's outcome
        // below has the last word.
        var balance = await db.Balances.AsNoTracking().Where(b => b.PlayerId == playerId && b.Currency == (int)currency)
            .Select(b => b.Amount).SingleOrDefaultAsync(cancellationToken);
        if (balance < cost)
        {
            return notEnough;
        }
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var (key, _) = NewKey(playerId, Ludo, currency, cost, options.Value.LudoKeyLifetime);
        db.GameKeys.Add(key);
        await db.SaveChangesAsync(cancellationToken);
        // The text comes from the row id, so the row is stored first with a random placeholder hash.
        var text = ludoKeys.For(key.Id);
        key.KeyHash = GameKeyText.Hash(text);
        await db.SaveChangesAsync(cancellationToken);
        // A free match posts no ledger entry at all.
        if (cost > 0)
        {
            var fee = await ledger.ApplyAsync([new LedgerOperation(playerId, currency, cost, false, LudoCategory(currency),
                "Ludo match entry", $"ludo:{key.Id}:fee")], cancellationToken);
            if (fee.Outcome != LedgerOutcome.Applied)
            {
                // Takes back the stored key row as well, so no key exists without its fee.
                await transaction.RollbackAsync(cancellationToken);
                return notEnough;
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return ApiResponse.Ok(new LudoGameKeyData(text));
    }

    /// <summary>The key of the player's match of this currency that has not ended yet, if any.</summary>
    private async Task<string?> UnfinishedMatchKeyAsync(long playerId, CoinType currency, CancellationToken cancellationToken)
    {
        // A key is found only if the store names a match, that match can still be loaded and is
        // not over, and the player holds a Person seat in it with a key id. If any of these is
        // missing, the caller goes on to sell a new key.
        if (await matches.FindUnfinishedAsync(playerId, currency, cancellationToken) is not { } matchId
            || await matches.GetAsync(matchId, cancellationToken) is not { IsOver: false } match
            || match.Seats.SingleOrDefault(s => s.PlayerId == playerId && s.Kind == SeatKind.Person)?.KeyId is not { } keyId)
        {
            return null;
        }
        // The text is computed again from the id, as it is stored nowhere. Comparing its hash with
        // the row makes sure it still opens that key; if not, null leads to a new one.
        var text = ludoKeys.For(keyId);
        var hash = GameKeyText.Hash(text);
        return await db.GameKeys.AnyAsync(k => k.Id == keyId && k.KeyHash == hash, cancellationToken) ? text : null;
    }

    /// <summary>Marks the key used, once; a second use, an expired key or another game's key is refused.</summary>
    public async Task<(GameKey? Key, ApiResponse? Refusal)> UseAsync(string keyText, string gameName, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        // The game is part of the search, so a math key offered for Ludo is reported as unknown.
        // The row is read untracked, so the key returned to the caller does not show the UsedAt
        // set below.
        var key = await db.GameKeys.AsNoTracking().SingleOrDefaultAsync(k => k.KeyHash == hash && k.Game == gameName, cancellationToken);
        var now = time.GetUtcNow().UtcDateTime;
        if (key is null)
        {
            return (null, UnknownKey);
        }
        // The end is exclusive: a key expiring at 12:00 is refused at exactly 12:00. As this comes
        // before the use check, a used key past its lifetime is reported as expired.
        if (key.ExpiresAt <= now)
        {
            return (null, ExpiredKey);
        }
        // Of two uses at the same moment, one update finds UsedAt null and changes 1 row; the
        // other changes 0 and is refused.
        var used = await db.GameKeys.Where(k => k.Id == key.Id && k.UsedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(k => k.UsedAt, now), cancellationToken);
        return used == 1 ? (key, null) : (null, UsedKey);
    }

    private async Task<bool> WriteKeyAsync(GameKey key, CancellationToken cancellationToken)
    {
        db.GameKeys.Add(key);
        await db.SaveChangesAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Builds the key without adding it to a context. The text is returned beside it because the
    /// row keeps only the hash, from which the text could not be shown to the player.
    /// </summary>
    private (GameKey Key, string Text) NewKey(long playerId, string gameName, CoinType currency, long fee, TimeSpan lifetime)
    {
        var text = GameKeyText.Create();
        var now = time.GetUtcNow().UtcDateTime;
        return (new GameKey
        {
            KeyHash = GameKeyText.Hash(text),
            PlayerId = playerId,
            Game = gameName,
            Currency = (int)currency,
            EntryFee = fee,
            IssuedAt = now,
            ExpiresAt = now + lifetime,
        }, text);
    }

    public static string LudoCategory(CoinType currency) => currency == CoinType.Token ? "ludo-token" : "ludo-coin";
}
