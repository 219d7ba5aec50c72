namespace Morvix.Server.Api.Records;

/// <param name="Prizes">Keyed by finishing position as decimal text ("1", "2", ...).</param>
public sealed record GetLeaderboardData(string GameID, Dictionary<string, Prizes> Prizes, int TimeRemainingSeconds,
    List<LeaderboardItemData> Leaderboard);
