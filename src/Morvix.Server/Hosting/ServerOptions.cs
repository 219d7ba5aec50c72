namespace Morvix.Server.Hosting;

/// <summary>Where the server keeps its files and how it names itself to clients.</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Folder for the SQLite database and the generated signing key; empty means the default.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>
    /// The address players reach the server at; used for avatars and relative download bases. Empty: each
    /// answer uses the address its request came in on.
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Largest request body of an API call, in bytes.</summary>
    public int MaxApiBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Collect the young generations in idle spells rather than in the middle of a burst of requests.</summary>
    public bool CollectWhenQuiet { get; set; } = true;

    /// <summary>Trusted reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are honoured.</summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>The configured public root ending in "/", or null when none is set.</summary>
    public Uri? PublicBase => string.IsNullOrWhiteSpace(PublicBaseUrl)
        ? null
        : new(PublicBaseUrl.EndsWith('/') ? PublicBaseUrl : PublicBaseUrl + "/");
}
