namespace Morvix.Server.Domain;

/// <summary>
/// The economy's day: it starts at 10:10:12 UTC, the instant the hub's daily countdown runs to.
/// A reward day is named by the UTC date on which it started.
/// </summary>
public static class RewardDay
{
    public static readonly TimeSpan Boundary = new(10, 10, 12);

    public static DateOnly Of(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime - Boundary);

    public static string Name(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
