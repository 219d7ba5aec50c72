using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests.Login;

/// <summary>Web views that are ready at once and only record the pages they were asked to load.</summary>
public sealed class RecordingWebViewFactory : IWebViewFactory
{
    public List<string> Loaded { get; } = [];

    public IWebView Create() => new View(Loaded);

    private sealed class View(List<string> loaded) : IWebView
    {
        // Pages never answer here, so no page event is ever raised.
        public event Action<string>? MessageFromPage { add { } remove { } }
        public event Action<string>? Error { add { } remove { } }
        public event Action<string>? HttpError { add { } remove { } }
        public event Action<string>? PageLoaded { add { } remove { } }
        public event Action<string>? PageStarted { add { } remove { } }
        public event Action<string>? Hooked { add { } remove { } }
        public event Action<string>? Cookies { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        public bool IsInitialized { get; private set; }
        public string? FailureReason => null;

        public void Initialize(WebViewOptions options) => IsInitialized = true;
        public void SetMargins(int left, int top, int right, int bottom) { }
        public void SetTextZoom(int percent) { }
        public void SetVisibility(bool visible) { }
        public void LoadUrl(string url) => loaded.Add(url);
        public void EvaluateScript(string script) { }
        public void Release() { }
    }
}
