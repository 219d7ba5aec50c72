namespace Morvix.Server.Data.Entities;

/// <summary>A player's best score of one period; <see cref="AchievedAt"/> breaks ties (earlier first).</summary>
public sealed class LeaderboardScore
{
    public long Id { get; set; }
    public long PeriodId { get; set; }
    public long PlayerId { get; set; }
    public int Score { get; set; }
    public DateTime AchievedAt { get; set; }
}
