namespace Morvix.Desktop.WebView;

/// <summary>How the desktop web view starts its browser.</summary>
public sealed record ChromiumWebViewOptions
{
    /// <summary>The Chromium or Chrome program; null looks at MORVIX_CHROMIUM, then PATH.</summary>
    public string? ExecutablePath { get; init; }

    /// <summary>The app's cache folder; each browser start gets a fresh profile folder under it.</summary>
    public required string CacheFolder { get; init; }

    /// <summary>Where the hub's window is on the screen; the web view window is laid over it. Called on the main thread.</summary>
    public Func<ScreenRect>? HubWindow { get; init; }

    /// <summary>No window at all (tests, machines without a display).</summary>
    public bool Headless { get; init; }

    /// <summary>A browser that has not answered within this time counts as not started.</summary>
    public TimeSpan LaunchTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>More command-line switches for the browser.</summary>
    public IReadOnlyList<string> ExtraArguments { get; init; } = [];
}
