/*
 * Drives the page lent by the shared browser between Initialize and Release. Initialize attaches
 * in the background and posts the page back to the main thread; before that post has run, and
 * after Release, Run drops the commands it is given. Accepted commands form one chain of tasks,
 * while the browser calls the On methods and Raise queues their events for the main thread. A
 * failed attach shows in FailureReason, a failed command only in the debug log.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using PuppeteerSharp;

namespace Morvix.Desktop.WebView;

/// <summary>
/// A web view on the shared browser's page. Commands run in call order on the browser connection;
/// page events come from the connection's threads and are raised on the main thread.
/// </summary>
internal sealed class ChromiumWebView(ChromiumBrowser browser, MainThreadQueue mainThread, ILogger log) : IWebView
{
    /// <summary>
    /// Guards reading and replacing the tail together; otherwise two callers could chain onto the
    /// same task and their commands would overlap.
    /// </summary>
    private readonly Lock order = new();
    private Task tail = Task.CompletedTask;
    private IPage? page;
    private volatile bool released;
    private (int Left, int Top, int Right, int Bottom) margins;
    private int textZoom = 100;

    public event Action<string>? MessageFromPage;
    public event Action<string>? Error;
    public event Action<string>? HttpError;
    public event Action<string>? PageLoaded;
    public event Action<string>? PageStarted;
    public event Action<string>? Hooked;
    public event Action<string>? Cookies;
    public event Action? Closed;

    public bool IsInitialized { get; private set; }
    public string? FailureReason { get; private set; }

    public void Initialize(WebViewOptions options)
    {
        // Read before the background task starts, because the hub window may be asked for on the
        // main thread only.
        var hub = browser.HubWindow();
        _ = Task.Run(async () =>
        {
            try
            {
                var attached = await browser.AttachAsync(this, options, hub).WaitAsync(browser.AttachTimeout);
                mainThread.Post(() =>
                {
                    // Release may have come while the attach was running, when there was no page
                    // to give back yet, so the page is returned here.
                    if (released) { browser.Detach(this); return; }
                    page = attached;
                    IsInitialized = true;
                });
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The web view browser did not start");
                mainThread.Post(() => FailureReason = e.Message);
            }
        });
    }

    /// <summary>
    /// Only stored: the window takes the margins the next time it is shown.
    /// </summary>
    public void SetMargins(int left, int top, int right, int bottom) => margins = (left, top, right, bottom);

    public void SetTextZoom(int percent)
    {
        textZoom = percent;
        Run(p => ApplyTextZoom(p, percent));
    }

    public void SetVisibility(bool visible)
    {
        if (browser.Headless) return;
        var hub = browser.HubWindow();
        // The hub rectangle is fixed at the call, but the margins are read when the queued command
        // runs.
        Run(p => visible
            ? ChromiumWindow.ShowAsync(p, (hub ?? new ScreenRect(0, 0, 1280, 800)).Inset(margins.Left, margins.Top, margins.Right, margins.Bottom))
            : ChromiumWindow.HideAsync(p));
    }

    // Navigation is only started here: how it goes is told by the page events.
    public void LoadUrl(string url) => Run(p => p.Client.SendAsync("Page.navigate", new { url }));

    public void EvaluateScript(string script) => Run(p => p.EvaluateExpressionAsync(script));

    public void Release()
    {
        if (released) return;
        // Set before detaching, so that events still waiting in the main thread's queue are
        // dropped.
        released = true;
        if (page != null) browser.Detach(this);
    }

    private void Run(Func<IPage, Task> command)
    {
        if (released || page is not { } p) return;
        // Unwrap makes the tail end when the command has finished, not when it has started, so the
        // next one waits for it. The catch keeps one failure from reaching the chain.
        lock (order)
            tail = tail.ContinueWith(async _ =>
            {
                try { await command(p); }
                catch (Exception e) { log.LogDebug(e, "A web view command failed"); }
            }, TaskScheduler.Default).Unwrap();
    }

    private static Task ApplyTextZoom(IPage p, int percent) =>
        percent == 100 ? Task.CompletedTask : p.EvaluateExpressionAsync($"document.documentElement.style.zoom = '{percent}%'");

    /// <summary>
    /// The flag is checked when the queued action runs, not when it is queued.
    /// </summary>
    private void Raise(Action raise) => mainThread.Post(() => { if (!released) raise(); });

    internal void OnMessage(string text) => Raise(() => MessageFromPage?.Invoke(text));
    internal void OnLoadError(string text) => Raise(() => Error?.Invoke(text));
    internal void OnHttpError(string status) => Raise(() => HttpError?.Invoke(status));
    internal void OnStarted(string url) => Raise(() => PageStarted?.Invoke(url));
    internal void OnHooked(string url) => Raise(() => Hooked?.Invoke(url));
    internal void OnBrowserGone() => Raise(() => Closed?.Invoke());

    internal void OnLoaded(IPage p, string url)
    {
        Raise(() =>
        {
            PageLoaded?.Invoke(url);
            // The zoom is a style on the document and is lost with it, so each load applies it
            // again.
            if (textZoom != 100) SetTextZoom(textZoom);
        });
        _ = ReportCookiesAsync(p);
    }

    private async Task ReportCookiesAsync(IPage p)
    {
        try
        {
            var cookies = await p.GetCookiesAsync();
            // Hands over the cookie names only, as in "a; b", and raises nothing when there are
            // none.
            if (cookies.Length > 0) Raise(() => Cookies?.Invoke(string.Join("; ", cookies.Select(c => c.Name))));
        }
        catch (Exception e) { log.LogDebug(e, "Reading the page's cookies failed"); }
    }
}
