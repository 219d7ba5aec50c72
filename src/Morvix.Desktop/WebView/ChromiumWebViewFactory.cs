/*
 * Gives each web view it creates the same browser and main-thread queue, plus a logger under the
 * ChromiumWebView category.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.WebView;

internal sealed class ChromiumWebViewFactory(ChromiumBrowser browser, MainThreadQueue mainThread, ILoggerFactory loggers) : IWebViewFactory
{
    internal ChromiumBrowser Browser => browser;

    public IWebView Create() => new ChromiumWebView(browser, mainThread, loggers.CreateLogger<ChromiumWebView>());
}
