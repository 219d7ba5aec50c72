namespace Morvix.Server.Data.Entities;

/// <summary>
/// One timed round of the math game, started with a math key. The problems follow from
/// <see cref="Seed"/>, which never leaves the server; the answers move <see cref="NextProblem"/> on,
/// one at a time.
/// </summary>
public sealed class MathRound
{
    public long Id { get; set; }
    public long GameKeyId { get; set; }
    public long PlayerId { get; set; }
    public long Seed { get; set; }
    public DateTime StartedAt { get; set; }
    public DateTime EndsAt { get; set; }

    /// <summary>The problem waiting for its answer (0 first).</summary>
    public int NextProblem { get; set; }

    /// <summary>When the server handed out <see cref="NextProblem"/>; its answer time counts from here.</summary>
    public DateTime ProblemShownAt { get; set; }
    public int Score { get; set; }
    public int Streak { get; set; }
    public int RightAnswers { get; set; }
}
