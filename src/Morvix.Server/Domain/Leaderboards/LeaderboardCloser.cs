using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Data;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.Leaderboards;

/// <summary>
/// Freezes ended periods and pays their prizes. Closing is one conditional update of the period in
/// the same transaction as the prize rows, and every prize row has its own idempotency key, so a
/// period is paid once however many instances or restarts try.
/// </summary>
public sealed class LeaderboardCloser(MorvixDbContext db, LedgerService ledger, LeaderboardService boards,
    IOptions<LeaderboardOptions> options, TimeProvider time, ILogger<LeaderboardCloser> log)
{
    public async Task<int> CloseDueAsync(CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var due = await db.LeaderboardPeriods.AsNoTracking().Where(p => p.ClosedAt == null && p.EndsAt <= now)
            .OrderBy(p => p.EndsAt).Select(p => new { p.Id, p.Game }).ToListAsync(cancellationToken);
        var closed = 0;
        foreach (var period in due)
        {
            if (await CloseAsync(period.Id, period.Game, now, cancellationToken))
            {
                closed++;
            }
        }
        return closed;
    }

    /// <summary>Ends the game's open period now (the admin's "close now"); the next request starts a new one.</summary>
    public async Task<bool> EndCurrentAsync(string game, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var ended = await db.LeaderboardPeriods.Where(p => p.Game == game && p.ClosedAt == null && p.StartsAt <= now && p.EndsAt > now)
            .ExecuteUpdateAsync(s => s.SetProperty(p => p.EndsAt, now), cancellationToken);
        return ended > 0;
    }

    private async Task<bool> CloseAsync(long periodId, string game, DateTime now, CancellationToken cancellationToken)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var claimed = await db.LeaderboardPeriods.Where(p => p.Id == periodId && p.ClosedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(p => p.ClosedAt, now), cancellationToken);
        if (claimed == 0)
        {
            return false;
        }
        var prizes = options.Value.Prizes
            .Select(p => (Position: int.Parse(p.Key, System.Globalization.CultureInfo.InvariantCulture), Prize: p.Value))
            .Where(p => p.Prize.CoinAmount > 0)
            .ToDictionary(p => p.Position, p => p.Prize);
        var standings = prizes.Count == 0 ? [] : await boards.StandingsAsync(periodId, prizes.Keys.Max(), cancellationToken);
        var payouts = standings.Where(s => prizes.ContainsKey(s.Position))
            .Select(s => new LedgerOperation(s.PlayerId, prizes[s.Position].CoinType, prizes[s.Position].CoinAmount, true, "leaderboard",
                $"Leaderboard prize: {game}, position {s.Position}", $"leaderboard:{periodId}:{s.Position}"))
            .ToList();
        if (payouts.Count > 0)
        {
            await ledger.ApplyAsync(payouts, cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        log.LogInformation("Closed leaderboard period {PeriodId} of {Game}: {Prizes} prizes paid", periodId, game, payouts.Count);
        return true;
    }
}
