namespace Morvix.Server.Domain.Leaderboards;

/// <summary>Section "Leaderboard": the same period length and prize table for every listed game.</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    public string[] Games { get; set; } = [];
    public TimeSpan PeriodLength { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Periods follow one another from this instant (a Monday's day boundary by default).</summary>
    public DateTimeOffset Anchor { get; set; } = new(2026, 1, 5, 10, 10, 12, TimeSpan.Zero);

    /// <summary>Keyed by finishing position ("1", "2", ...).</summary>
    public Dictionary<string, PrizeSetting> Prizes { get; set; } = [];

    /// <summary>How many rows the board shows.</summary>
    public int Size { get; set; } = 100;

    /// <summary>How often the background job looks for ended periods.</summary>
    public TimeSpan CloseCheckInterval { get; set; } = TimeSpan.FromSeconds(30);
}
