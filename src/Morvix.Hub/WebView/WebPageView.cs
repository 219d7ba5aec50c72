using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;

namespace Morvix.Hub.WebView;

/// <summary>The behaviour of the scene object that carries one web view; removing the object releases the view.</summary>
public sealed class WebPageView(IWebView view) : Behaviour
{
    public IWebView View { get; } = view;

    /// <summary>Raised once the object is gone and the view released.</summary>
    public event Action? Removed;

    protected override void OnDestroyed()
    {
        View.Release();
        Removed?.Invoke();
    }
}
