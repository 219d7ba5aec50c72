namespace Morvix.Server.Ludo;

public enum MatchEnd
{
    Playing,

    /// <summary>A colour brought all four tokens home.</summary>
    Won,

    /// <summary>The keys' lifetime ran out first; nobody wins.</summary>
    Expired,

    /// <summary>Every person left for good; nobody wins.</summary>
    Abandoned,
}
