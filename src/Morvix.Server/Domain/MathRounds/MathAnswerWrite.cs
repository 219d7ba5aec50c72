namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// One checked answer waiting to be stored: the round moves from <see cref="Problem"/> to the next
/// one with the new standing, and a scoring answer puts the round's score onto the period's board.
/// </summary>
public sealed record MathAnswerWrite(long RoundId, long PlayerId, int Problem, DateTime At, int Score, int Streak,
    int RightAnswers, long? PeriodId);
