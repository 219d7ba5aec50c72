namespace Morvix.Server.Domain.Ludo;

public enum RollResult
{
    /// <summary>The colour must now move one of the legal tokens.</summary>
    MustMove,

    /// <summary>No token can move with this roll; the turn passed.</summary>
    NoMove,

    /// <summary>The third six in a row; the turn passed without a move.</summary>
    ThirdSix,
}
