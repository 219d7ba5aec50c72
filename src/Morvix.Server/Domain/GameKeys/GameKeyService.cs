using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.GameKeys;

/// <summary>
/// Keys of web game matches. A Ludo key is bought with its entry fee; each key reports one result,
/// once, before it expires. A math key starts one round (see MathRoundService).
/// </summary>
public sealed class GameKeyService(MorvixDbContext db, LedgerService ledger, GroupCommitWriter writer,
    IOptions<GameKeyOptions> options, IOptions<GetGameDetailsData> game, TimeProvider time)
{
    public const string Math = "math";
    public const string Ludo = "ludo";

    private static readonly ApiResponse UnknownKey = ApiResponse.Error(ApiStatus.NotFound, "This game key is not known.");
    private static readonly ApiResponse UsedKey = ApiResponse.Error(ApiStatus.Conflict, "This game key has already been used.");
    private static readonly ApiResponse ExpiredKey = ApiResponse.Error(ApiStatus.Conflict, "This game key has expired.");

    public async Task<ApiResponse> IssueMathKeyAsync(long playerId, CancellationToken cancellationToken)
    {
        var (key, text) = NewKey(playerId, Math, CoinType.Token, 0, options.Value.MathKeyLifetime);
        await writer.WriteAsync(playerId, (services, c) => services.GetRequiredService<GameKeyService>().WriteKeyAsync(key, c),
            cancellationToken: cancellationToken);
        return ApiResponse.Ok(new LudoGameKeyData(text));
    }

    public async Task<ApiResponse> IssueLudoKeyAsync(long playerId, CoinType currency, CancellationToken cancellationToken)
    {
        var settings = game.Value;
        var cost = currency == CoinType.Token ? settings.MinimumLudoGameTokenCost : settings.MinimumLudoGameCoinCost;
        var notEnough = ApiResponse.Error(ApiStatus.Conflict,
            currency == CoinType.Token ? $"You need at least {cost} coins to play." : $"You need at least {cost} gems to play.");
        var balance = await db.Balances.AsNoTracking().Where(b => b.PlayerId == playerId && b.Currency == (int)currency)
            .Select(b => b.Amount).SingleOrDefaultAsync(cancellationToken);
        if (balance < cost)
        {
            return notEnough;
        }
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var (key, text) = NewKey(playerId, Ludo, currency, cost, options.Value.LudoKeyLifetime);
        db.GameKeys.Add(key);
        await db.SaveChangesAsync(cancellationToken);
        if (cost > 0)
        {
            var fee = await ledger.ApplyAsync([new LedgerOperation(playerId, currency, cost, false, Category(currency),
                "Ludo match entry", $"ludo:{key.Id}:fee")], cancellationToken);
            if (fee.Outcome != LedgerOutcome.Applied)
            {
                await transaction.RollbackAsync(cancellationToken);
                return notEnough;
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return ApiResponse.Ok(new LudoGameKeyData(text));
    }

    public async Task<ApiResponse> ReportLudoAsync(string keyText, bool won, CancellationToken cancellationToken)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var (key, refusal) = await UseAsync(keyText, Ludo, cancellationToken);
        if (key is null)
        {
            return refusal!;
        }
        var currency = (CoinType)key.Currency;
        var prize = won ? (currency == CoinType.Token ? options.Value.LudoTokenWinPrize : options.Value.LudoCoinWinPrize) : 0;
        if (prize > 0)
        {
            await ledger.ApplyAsync([new LedgerOperation(key.PlayerId, currency, prize, true, Category(currency),
                "Ludo match won", $"ludo:{key.Id}:win")], cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return ApiResponse.Ok(new GameReportData(0, prize));
    }

    /// <summary>Marks the key used, once; a second use, an expired key or another game's key is refused.</summary>
    public async Task<(GameKey? Key, ApiResponse? Refusal)> UseAsync(string keyText, string gameName, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        var key = await db.GameKeys.AsNoTracking().SingleOrDefaultAsync(k => k.KeyHash == hash && k.Game == gameName, cancellationToken);
        var now = time.GetUtcNow().UtcDateTime;
        if (key is null)
        {
            return (null, UnknownKey);
        }
        if (key.ExpiresAt <= now)
        {
            return (null, ExpiredKey);
        }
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

    private static string Category(CoinType currency) => currency == CoinType.Token ? "ludo-token" : "ludo-coin";
}
