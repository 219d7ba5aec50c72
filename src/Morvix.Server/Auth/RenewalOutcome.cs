namespace Morvix.Server.Auth;

public enum RenewalOutcome
{
    Renewed,

    /// <summary>Unknown, expired, revoked, or not matching the access token and user id.</summary>
    Rejected,

    /// <summary>A rotated token came back after its grace window: the whole sign-in is revoked.</summary>
    ReuseDetected,
}
