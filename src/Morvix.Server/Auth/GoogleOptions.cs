/*
 * Holds the Google client's settings; IsConfigured is true only when both ClientId and
 * ClientSecret are non-empty.
 */
namespace Morvix.Server.Auth;

/// <summary>Google OpenID Connect client (section "Auth:Google").</summary>
public sealed class GoogleOptions
{
    public string ClientId { get; set; } = "";
    public string ClientSecret { get; set; } = "";
    public string Authority { get; set; } = "https://accounts.google.com";

    public bool IsConfigured => ClientId.Length > 0 && ClientSecret.Length > 0;
}
