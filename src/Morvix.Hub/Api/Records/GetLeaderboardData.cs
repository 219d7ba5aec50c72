namespace Morvix.Hub.Api.Records;

public sealed class GetLeaderboardData
{
    public string? GameID { get; set; }

    /// <summary>Reward per finishing position; in JSON the positions are the keys as decimal texts.</summary>
    public Dictionary<int, Prizes>? Prizes { get; set; }

    public int TimeRemainingSeconds { get; set; }
    public List<LeaderboardItemData>? Leaderboard { get; set; }
}
