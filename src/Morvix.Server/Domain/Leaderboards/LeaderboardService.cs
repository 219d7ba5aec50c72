using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.Domain.Leaderboards;

/// <summary>Periods, best scores and standings of the game leaderboards.</summary>
public sealed class LeaderboardService(MorvixDbContext db, IOptions<LeaderboardOptions> options,
    TimeProvider time)
{
    private const int Attempts = 3;

    public bool IsKnownGame(string game) => options.Value.Games.Contains(game, StringComparer.Ordinal);

    /// <summary>
    /// The current board of a game as the hub shows it: the first <c>Size</c> rows, then the caller's
    /// own row with its position when it is not among them.
    /// </summary>
    public async Task<GetLeaderboardData> BoardAsync(string game, long playerId, Uri publicBase, CancellationToken cancellationToken)
    {
        var settings = options.Value;
        var period = await CurrentPeriodAsync(game, cancellationToken);
        var standings = await StandingsAsync(period.Id, settings.Size, cancellationToken);
        if (standings.All(s => s.PlayerId != playerId) && await OwnStandingAsync(period.Id, playerId, cancellationToken) is { } own)
        {
            standings.Add(own);
        }
        var remaining = (period.EndsAt - time.GetUtcNow().UtcDateTime).TotalSeconds;
        return new GetLeaderboardData(
            period.Id.ToString(CultureInfo.InvariantCulture),
            settings.Prizes.ToDictionary(p => p.Key, p => new Prizes(p.Value.CoinType, p.Value.CoinAmount)),
            (int)Math.Clamp(Math.Ceiling(remaining), 0, int.MaxValue),
            standings.Select(s => new LeaderboardItemData(s.PlayerId.ToString(CultureInfo.InvariantCulture), s.Name,
                AvatarAddress.For(s.PlayerId, s.PictureUrl, publicBase), s.Score, s.Position)).ToList());
    }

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

    /// <summary>
    /// The first <paramref name="take"/> rows: higher score first, then the earlier score, then the lower
    /// id. The position in that order is the rank shown and the place paid, so equal scores never share a rank.
    /// </summary>
    public async Task<List<Standing>> StandingsAsync(long periodId, int take, CancellationToken cancellationToken)
    {
        var rows = await db.LeaderboardScores.AsNoTracking().Where(s => s.PeriodId == periodId)
            .OrderByDescending(s => s.Score).ThenBy(s => s.AchievedAt).ThenBy(s => s.PlayerId)
            .Take(take)
            .Join(db.Players, s => s.PlayerId, p => p.Id, (s, p) => new { s.PlayerId, p.Name, p.PictureUrl, s.Score, s.AchievedAt })
            .ToListAsync(cancellationToken);
        // The join may lose the order on some providers: sort again in memory.
        var ordered = rows.OrderByDescending(r => r.Score).ThenBy(r => r.AchievedAt).ThenBy(r => r.PlayerId).ToList();
        return ordered.Select((r, i) => new Standing(i + 1, r.PlayerId, r.Name, r.PictureUrl, r.Score)).ToList();
    }

    /// <summary>The player's row with its position in the order of <see cref="StandingsAsync"/>; null without a score.</summary>
    private async Task<Standing?> OwnStandingAsync(long periodId, long playerId, CancellationToken cancellationToken)
    {
        var own = await db.LeaderboardScores.AsNoTracking().Where(s => s.PeriodId == periodId && s.PlayerId == playerId)
            .Join(db.Players, s => s.PlayerId, p => p.Id, (s, p) => new { p.Name, p.PictureUrl, s.Score, s.AchievedAt })
            .SingleOrDefaultAsync(cancellationToken);
        if (own is null)
        {
            return null;
        }
        var ahead = await db.LeaderboardScores.CountAsync(s => s.PeriodId == periodId
            && (s.Score > own.Score
                || (s.Score == own.Score && (s.AchievedAt < own.AchievedAt || (s.AchievedAt == own.AchievedAt && s.PlayerId < playerId)))),
            cancellationToken);
        return new Standing(ahead + 1, playerId, own.Name, own.PictureUrl, own.Score);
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
