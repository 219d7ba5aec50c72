namespace Morvix.Server.Data.Entities;

/// <summary>One period of a game's leaderboard; closed once, when its prizes have been paid.</summary>
public sealed class LeaderboardPeriod
{
    public long Id { get; set; }
    public required string Game { get; set; }
    public DateTime StartsAt { get; set; }
    public DateTime EndsAt { get; set; }
    public DateTime? ClosedAt { get; set; }
}
