namespace Morvix.Server.Api.Records;

/// <summary>A round just started: its first problem and the time rules the page shows and keeps.</summary>
public sealed record MathRoundData(MathProblemData Problem, long RemainingMs, long LengthMs, long MinAnswerMs, long AnswerTimeLimitMs);
