using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>The answer to a page joining with its key: its colour and the match, or why not.</summary>
public sealed record JoinAnswer(string? Error, LudoColor? Color, MatchView? Match)
{
    public static JoinAnswer Refused(string error) => new(error, null, null);
}
