/*
 * Describes one player's leaderboard row, as listed in GetLeaderboardData.
 */
namespace Morvix.Server.Api.Records;

public sealed record LeaderboardItemData(string UserID, string FullName, string AvatarURL, int Score, int Rank);
