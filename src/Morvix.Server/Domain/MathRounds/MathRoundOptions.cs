namespace Morvix.Server.Domain.MathRounds;

/// <summary>Section "MathRound": the length of a round and the time rules of its answers.</summary>
public sealed class MathRoundOptions
{
    public const string Section = "MathRound";

    public TimeSpan Length { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>No one reads a problem and types its answer faster; a quicker answer is refused unscored.</summary>
    public TimeSpan MinAnswerTime { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>A right answer given later than this after its problem scores nothing and ends the streak.</summary>
    public TimeSpan AnswerTimeLimit { get; set; } = TimeSpan.FromSeconds(10);
}
