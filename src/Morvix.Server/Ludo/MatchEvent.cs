using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>What happened last, for the page's animation and sounds.</summary>
/// <param name="Kind">"roll", "move" or "end".</param>
/// <param name="Outcome">For a roll: "move", "no-move" or "third-six".</param>
public sealed record MatchEvent(string Kind, LudoColor Color, int Die = 0, string Outcome = "", int Token = -1, int From = 0,
    int To = 0, IReadOnlyList<CapturedToken>? Captured = null, bool ByComputerRule = false);
