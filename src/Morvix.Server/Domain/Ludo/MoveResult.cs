namespace Morvix.Server.Domain.Ludo;

/// <summary>What one move did: where the token went and which opponents' tokens it sent home.</summary>
public sealed record MoveResult(LudoColor Color, int Token, int From, int To, IReadOnlyList<CapturedToken> Captured,
    bool AnotherRoll, bool Won);
