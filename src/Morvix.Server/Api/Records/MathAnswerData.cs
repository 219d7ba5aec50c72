namespace Morvix.Server.Api.Records;

/// <summary>
/// The server's verdict on one answer ("right", "wrong" or "late"), the round's score and streak
/// after it, and the next problem.
/// </summary>
public sealed record MathAnswerData(string Verdict, int Points, int Score, int Streak, long RemainingMs, MathProblemData Next);
