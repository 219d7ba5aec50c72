using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Leaderboards;

/// <summary>Periods, best scores and standings of the game leaderboards.</summary>
public sealed class LeaderboardService(MorvixDbContext db, IOptions<LeaderboardOptions> options, TimeProvider time)
{
    private const int Attempts = 3;

    public bool IsKnownGame(string game) => options.Value.Games.Contains(game, StringComparer.Ordinal);

    /// <summary>The open period of the game, started when none covers the present.</summary>
    public async Task<LeaderboardPeriod> CurrentPeriodAsync(string game, CancellationToken cancellationToken)
    {
        for (var attempt = 1; ; attempt++)
        {
            var now = time.GetUtcNow().UtcDateTime;
            var open = await db.LeaderboardPeriods.AsNoTracking()
                .Where(p => p.Game == game && p.ClosedAt == null && p.StartsAt <= now && p.EndsAt > now)
                .OrderByDescending(p => p.StartsAt).FirstOrDefaultAsync(cancellationToken);
            if (open is not null)
            {
                return open;
            }
            var latest = await db.LeaderboardPeriods.AsNoTracking().Where(p => p.Game == game)
                .OrderByDescending(p => p.EndsAt).FirstOrDefaultAsync(cancellationToken);
            var startsAt = Start(latest?.EndsAt, now);
            if (latest is not null && startsAt > now)
            {
                // The latest period ends in the future: another request has just started the one that
                // covers now. Use it rather than starting the next one early.
                return latest;
            }
            var period = new LeaderboardPeriod { Game = game, StartsAt = startsAt };
            period.EndsAt = period.StartsAt + options.Value.PeriodLength;
            db.LeaderboardPeriods.Add(period);
            try
            {
                await db.SaveChangesAsync(cancellationToken);
                return period;
            }
            catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error) && attempt < Attempts)
            {
                // Another request or instance started the same period.
                db.ChangeTracker.Clear();
            }
        }
    }

    /// <summary>Keeps the better of the stored and the new score; a new best moves the tie-break time.</summary>
    public async Task<int> RecordAsync(long periodId, long playerId, int score, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        // One statement on both providers: two first scores of a player at once meet on the unique
        // index and the later one becomes an update instead of failing.
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "LeaderboardScores" ("PeriodId", "PlayerId", "Score", "AchievedAt")
            VALUES ({periodId}, {playerId}, {score}, {now})
            ON CONFLICT ("PeriodId", "PlayerId") DO UPDATE
            SET "Score" = excluded."Score", "AchievedAt" = excluded."AchievedAt"
            WHERE excluded."Score" > "LeaderboardScores"."Score"
            """, cancellationToken);
        return await db.LeaderboardScores.Where(s => s.PeriodId == periodId && s.PlayerId == playerId)
            .Select(s => s.Score).SingleAsync(cancellationToken);
    }

    /// <summary>The first <paramref name="take"/> rows: higher score first, then the earlier score, then the lower id.</summary>
    public async Task<List<Standing>> StandingsAsync(long periodId, int take, CancellationToken cancellationToken)
    {
        var rows = await db.LeaderboardScores.AsNoTracking().Where(s => s.PeriodId == periodId)
            .OrderByDescending(s => s.Score).ThenBy(s => s.AchievedAt).ThenBy(s => s.PlayerId)
            .Take(take)
            .Join(db.Players, s => s.PlayerId, p => p.Id, (s, p) => new { s.PlayerId, p.Name, p.PictureUrl, s.Score, s.AchievedAt })
            .ToListAsync(cancellationToken);
        // The join may lose the order on some providers: sort again in memory.
        var ordered = rows.OrderByDescending(r => r.Score).ThenBy(r => r.AchievedAt).ThenBy(r => r.PlayerId).ToList();
        var standings = new List<Standing>(ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var rank = i > 0 && ordered[i].Score == ordered[i - 1].Score ? standings[i - 1].Rank : i + 1;
            standings.Add(new Standing(i + 1, rank, ordered[i].PlayerId, ordered[i].Name, ordered[i].PictureUrl, ordered[i].Score));
        }
        return standings;
    }

    private DateTime Start(DateTime? lastEnd, DateTime now)
    {
        var length = options.Value.PeriodLength;
        var from = lastEnd ?? options.Value.Anchor.UtcDateTime;
        if (from > now)
        {
            return from;
        }
        var whole = (now - from).Ticks / length.Ticks;
        return from + TimeSpan.FromTicks(whole * length.Ticks);
    }
}
