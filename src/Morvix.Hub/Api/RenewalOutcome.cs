namespace Morvix.Hub.Api;

/// <summary>How a token renewal ended: renewed, refused by the server, or the server could not be reached.</summary>
internal readonly record struct RenewalOutcome(bool Renewed, string? UnreachableError)
{
    public static RenewalOutcome Success => new(true, null);
    public static RenewalOutcome Refused => new(false, null);
    public static RenewalOutcome Unreachable(string error) => new(false, error);
    public bool ServerUnreachable => UnreachableError != null;
}
