namespace Morvix.Server.Api.Records;

/// <summary>Where a round stands: its score, the player's best of the leaderboard period, and whether it is over.</summary>
public sealed record MathRoundResultData(bool Finished, int Score, int BestScore, int RightAnswers, int Answered, long RemainingMs);
