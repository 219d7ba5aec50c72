using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Daily;

/// <summary>
/// Where a player stands in the streak: the current day (1 to 7, 8 once day 7 is claimed until the
/// next boundary) and whether it can be claimed. A missed day starts again at day 1.
/// </summary>
public readonly record struct DailyStreak(int Day, bool CanClaim)
{
    public static DailyStreak For(DailyClaim? last, DateOnly today)
    {
        if (last is null || last.Day < today.AddDays(-1))
        {
            return new DailyStreak(1, true);
        }
        if (last.Day == today)
        {
            return new DailyStreak(last.StreakDay + 1, false);
        }
        return new DailyStreak(last.StreakDay >= DailyRewardOptions.Days ? 1 : last.StreakDay + 1, true);
    }
}
