namespace Morvix.Server.Auth;

/// <summary>Token and sign-in settings (section "Auth").</summary>
public sealed class AuthOptions
{
    public const string Section = "Auth";

    public string Issuer { get; set; } = "morvix-server";
    public string Audience { get; set; } = "morvix-hub";

    /// <summary>Base64 HMAC key of at least 32 bytes; empty means a key generated into the data folder.</summary>
    public string SigningKey { get; set; } = "";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How long a rotated refresh token still renews: the hub may renew twice at once with it.</summary>
    public TimeSpan RefreshReuseGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Base64 HMAC key of at least 32 bytes under which guests' sign-in e-mails are kept (only their
    /// keyed hash is stored); empty means a key generated into the data folder. Every instance serving
    /// the same players needs the same key, and a lost key loses every guest account.
    /// </summary>
    public string GuestEmailKey { get; set; } = "";

    /// <summary>What follows the device identifier in a guest's e-mail.</summary>
    public string GuestEmailSuffix { get; set; } = "_guest@morvix.local";

    /// <summary>The hub's deep link that receives a finished sign-in.</summary>
    public string DeepLink { get; set; } = "morvix://auth";

    /// <summary>Shows a form that signs in with any name and e-mail when Google is not configured. Never in production.</summary>
    public bool DevelopmentSignIn { get; set; }

    public GoogleOptions Google { get; set; } = new();
}
