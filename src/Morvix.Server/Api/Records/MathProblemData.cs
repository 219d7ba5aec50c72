namespace Morvix.Server.Api.Records;

/// <summary>A problem as the math page shows it; its answer stays on the server.</summary>
public sealed record MathProblemData(int Index, string Text);
