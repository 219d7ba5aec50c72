/*
 * Holds one row of GetLeaderboardData.Leaderboard; a numeric UserID is read as its digits.
 */
namespace Morvix.Hub.Api.Records;

public sealed class LeaderboardItemData
{
    public string? UserID { get; set; }
    public string? FullName { get; set; }
    public string? AvatarURL { get; set; }
    public int Score { get; set; }
    public int Rank { get; set; }
}
