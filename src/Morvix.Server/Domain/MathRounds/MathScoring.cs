namespace Morvix.Server.Domain.MathRounds;

/// <summary>What a right answer is worth: ten points per difficulty level, plus a bonus for the streak.</summary>
public static class MathScoring
{
    public const int PointsPerLevel = 10;
    public const int StreakBonusStep = 5;
    public const int MaxStreakBonusSteps = 5;

    /// <param name="streak">The streak including this answer (1 for a first right answer).</param>
    public static int PointsFor(int problemIndex, int streak) =>
        PointsPerLevel * MathProblems.LevelOf(problemIndex) + StreakBonus(streak);

    public static int StreakBonus(int streak) => StreakBonusStep * Math.Clamp(streak - 1, 0, MaxStreakBonusSteps);
}
