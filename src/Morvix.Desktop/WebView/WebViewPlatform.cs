using Microsoft.Extensions.Logging;
using Morvix.Engine;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.WebView;

/// <summary>Puts the desktop web view into an engine host.</summary>
public static class WebViewPlatform
{
    /// <summary>
    /// Registers <see cref="IWebViewFactory"/> in <paramref name="host"/>'s services. The browser starts
    /// with the first page and stops when the host quits. Call on the main thread.
    /// </summary>
    public static IWebViewFactory Register(EngineHost host, ChromiumWebViewOptions options)
    {
        var browser = new ChromiumBrowser(options, host.LoggerFactory.CreateLogger<ChromiumBrowser>());
        var factory = new ChromiumWebViewFactory(browser, MainThreadQueue.For(host), host.LoggerFactory);
        host.Services.Add<IWebViewFactory>(factory);
        // The browser is a child process of ours: it must not outlive the hub.
        host.QuitRequested += () => browser.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        return factory;
    }
}
