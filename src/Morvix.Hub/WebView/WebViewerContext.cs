using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Hub.WebView;

/// <summary>What the in-app page viewer needs from the application object and the platform.</summary>
public sealed class WebViewerContext
{
    public required IWebViewFactory Factory { get; init; }
    public required ISystemBrowser Browser { get; init; }

    /// <summary>The host name of the server in use; its pages, and those on "localhost", stay in the app.</summary>
    public required string AllowedHost { get; init; }

    /// <summary>The app's cache folder, where pages of the app package are copied before they are shown.</summary>
    public required string CacheFolder { get; init; }

    /// <summary>The app package's read-only assets folder (a folder, or a URL when the assets stay packed).</summary>
    public required string AssetsFolder { get; init; }

    /// <summary>Reads and sets the application's current web view.</summary>
    public required Func<WebPageView?> GetCurrent { get; init; }
    public required Action<WebPageView?> SetCurrent { get; init; }

    /// <summary>Tells the player something plainly, in a dialog with one button.</summary>
    public required Action<string> ShowError { get; init; }

    public required ILogger Log { get; init; }

    /// <summary>Reads package assets that are only reachable as URLs.</summary>
    public required IHttpTransport Http { get; init; }
}
