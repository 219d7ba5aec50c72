using Morvix.Server.Domain;

namespace Morvix.Server.Api.Records;

/// <summary>A reward: the answer of every claim and the value of the leaderboard's prize map.</summary>
public sealed record Prizes(CoinType CoinType, int CoinAmount);
