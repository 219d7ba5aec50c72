namespace Morvix.Server.Ludo;

/// <summary>The shared match store could not be reached; nothing was changed and the action may be tried again.</summary>
public sealed class MatchStoreUnavailableException(Exception inner)
    : Exception("The shared Ludo match store is unreachable.", inner);
