using Morvix.Server.Auth;

namespace Morvix.Server.Api;

/// <summary>One API request after the pipeline has read its body and, where required, its token.</summary>
public sealed class ApiCall(HttpContext http, ApiBody body, AccessTokenClaims? claims)
{
    public HttpContext Http => http;
    public ApiBody Body => body;
    public CancellationToken Aborted => http.RequestAborted;

    /// <summary>The signed-in player; only on <see cref="ApiAccess.SignedIn"/> endpoints.</summary>
    public long PlayerId => claims?.PlayerId ?? throw new InvalidOperationException("This endpoint is not signed in.");
}
