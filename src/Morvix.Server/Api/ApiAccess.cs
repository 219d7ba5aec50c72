namespace Morvix.Server.Api;

public enum ApiAccess
{
    /// <summary>A live access token whose player matches the body's "user_id".</summary>
    SignedIn,

    /// <summary>No token is checked by the pipeline (sign-in and renewal check their own).</summary>
    Anonymous,
}
