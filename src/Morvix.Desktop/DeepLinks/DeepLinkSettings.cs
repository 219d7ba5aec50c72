namespace Morvix.Desktop.DeepLinks;

/// <summary>The app's link scheme and the private channel through which a second process hands a link over.</summary>
public sealed record DeepLinkSettings
{
    /// <summary>The address scheme, the same as the server's sign-in page sends (morvix://auth?...).</summary>
    public string Scheme { get; init; } = "morvix";

    /// <summary>
    /// The channel's place: a Unix socket path, or a pipe name on Windows. Null: a socket in
    /// $XDG_RUNTIME_DIR/morvix (else a private folder in the user's data folder), or a pipe named after the user.
    /// </summary>
    public string? ChannelPath { get; init; }

    /// <summary>Longer links are refused (a sign-in link with two tokens is well under this).</summary>
    public int MaxLinkLength { get; init; } = 8192;

    /// <summary>How long a second process waits for the running hub to take its link.</summary>
    public TimeSpan ForwardTimeout { get; init; } = TimeSpan.FromSeconds(3);

    internal string ResolveChannel() => ChannelPath ?? (OperatingSystem.IsWindows()
        ? "Morvix.DeepLink." + Environment.UserName
        : Path.Combine(PrivateFolder(), "deeplink.sock"));

    private static string PrivateFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Directory.Exists(runtime)) return Path.Combine(runtime, "morvix");
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(data, "morvix", "run");
    }
}
