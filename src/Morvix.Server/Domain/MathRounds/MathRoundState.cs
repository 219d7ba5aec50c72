using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// A round as an answer finds it: what never changes (its seed and end) and the standing that each
/// stored answer moves on, one problem at a time.
/// </summary>
public sealed record MathRoundState(long RoundId, long PlayerId, long Seed, DateTime EndsAt, int NextProblem,
    DateTime ProblemShownAt, int Score, int Streak, int RightAnswers)
{
    public static MathRoundState Of(MathRound round) => new(round.Id, round.PlayerId, round.Seed, round.EndsAt,
        round.NextProblem, round.ProblemShownAt, round.Score, round.Streak, round.RightAnswers);

    /// <summary>The standing once <paramref name="write"/> is stored.</summary>
    public MathRoundState After(MathAnswerWrite write) => this with
    {
        NextProblem = write.Problem + 1,
        ProblemShownAt = write.At,
        Score = write.Score,
        Streak = write.Streak,
        RightAnswers = write.RightAnswers,
    };
}
