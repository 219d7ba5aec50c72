namespace Morvix.Server.Domain.MathRounds;

/// <summary>One problem of a round: its text as the page shows it, and its whole-number answer.</summary>
public sealed record MathProblem(int Index, int Level, string Text, int Answer);
