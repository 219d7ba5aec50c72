namespace Morvix.Server.Api.Records;

/// <summary>
/// Where a round stands: its score, the player's best of the leaderboard period, whether it is
/// over, and while it is not, the problem waiting for an answer (a page that lost a reply resumes there).
/// </summary>
public sealed record MathRoundResultData(bool Finished, int Score, int BestScore, int RightAnswers, int Answered, long RemainingMs,
    MathProblemData? Problem);
