namespace Morvix.Engine.Platform;

/// <summary>How a web view looks and behaves. The defaults are what a platform's view does unasked.</summary>
public sealed record WebViewOptions
{
    public bool Transparent { get; init; }
    public bool ZoomAllowed { get; init; } = true;

    /// <summary>A user-agent text replacing the browser's own; null keeps the browser's.</summary>
    public string? UserAgent { get; init; }

    public int CornerRadius { get; init; }

    /// <summary>The page's colour scheme follows the system's light or dark setting.</summary>
    public bool DarkModeFollowsSystem { get; init; } = true;
}
