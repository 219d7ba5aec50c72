namespace Morvix.Server.Ludo;

/// <summary>The answer to a roll or a move: null error when the server made it (the new state follows as an update).</summary>
public sealed record ActionAnswer(string? Error)
{
    public static readonly ActionAnswer Done = new((string?)null);
}
