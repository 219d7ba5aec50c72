namespace Morvix.Server.Domain.Ludo;

public enum LudoPhase
{
    /// <summary>The current colour must roll.</summary>
    Rolling,

    /// <summary>The current colour rolled and must move one of the legal tokens.</summary>
    Moving,

    /// <summary>A colour has all four tokens home.</summary>
    Finished,
}
