namespace Morvix.Engine.Platform;

/// <summary>
/// One in-app web view. Every event is raised on the engine's main thread, never after
/// <see cref="Release"/>. A page talks to the app by calling the global function
/// <see cref="PageFunction"/> with one text argument; that arrives as <see cref="MessageFromPage"/>.
/// </summary>
public interface IWebView
{
    /// <summary>The global function a page calls to send a text to the app.</summary>
    const string PageFunction = "morvixPost";

    /// <summary>A text the page sent through <see cref="PageFunction"/>.</summary>
    event Action<string>? MessageFromPage;

    /// <summary>The page could not be loaded (no answer, refused, aborted): the reason and the address.</summary>
    event Action<string>? Error;

    /// <summary>The page's own document was answered with an HTTP error status (the status code).</summary>
    event Action<string>? HttpError;

    /// <summary>The page has finished loading (its address).</summary>
    event Action<string>? PageLoaded;

    /// <summary>The view starts loading a page (its address), before any byte of it is shown.</summary>
    event Action<string>? PageStarted;

    /// <summary>The page tried to open another window (its address); the view keeps one window and closes the other.</summary>
    event Action<string>? Hooked;

    /// <summary>After each load: the names of the page's cookies, separated by "; ". Values never leave the view.</summary>
    event Action<string>? Cookies;

    /// <summary>The player closed the view's window, or the browser behind it went away.</summary>
    event Action? Closed;

    /// <summary>Starts the view; it reports <see cref="IsInitialized"/> or <see cref="FailureReason"/> later.</summary>
    void Initialize(WebViewOptions options);

    bool IsInitialized { get; }

    /// <summary>Set when the view could not be started (no browser, a browser that did not start in time).</summary>
    string? FailureReason { get; }

    /// <summary>Distances in pixels from the edges of the app's window; all 0 is the full window.</summary>
    void SetMargins(int left, int top, int right, int bottom);

    void SetTextZoom(int percent);

    void SetVisibility(bool visible);

    void LoadUrl(string url);

    /// <summary>Runs a script in the current page; errors of the script are the page's own and are ignored.</summary>
    void EvaluateScript(string script);

    /// <summary>Frees the view; no event is raised afterwards.</summary>
    void Release();
}
