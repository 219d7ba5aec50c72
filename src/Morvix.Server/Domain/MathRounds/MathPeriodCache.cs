using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// The math board's current period, read once rather than with every answer. It may go stale (the
/// admin ends a period early); the answer's write checks in the database that the period is still open.
/// </summary>
public sealed class MathPeriodCache
{
    private volatile Period? current;

    /// <summary>The kept period's id while it covers <paramref name="now"/>.</summary>
    public long? Find(DateTime now) => current is { } period && period.StartsAt <= now && now < period.EndsAt ? period.Id : null;

    public void Keep(LeaderboardPeriod period) => current = new Period(period.Id, period.StartsAt, period.EndsAt);

    public void Forget() => current = null;

    private sealed record Period(long Id, DateTime StartsAt, DateTime EndsAt);
}
