using Microsoft.Extensions.Logging;
using Morvix.Desktop.Os;
using Morvix.Engine.Platform;
using PuppeteerSharp;

namespace Morvix.Desktop.WebView;

/// <summary>
/// The one browser behind every web view, started on first use and kept running so that later pages
/// open fast. It keeps one app-mode window with one page; the web view that currently owns the page
/// hears its events. Between views the page goes back to a blank document and the window is hidden.
/// </summary>
internal sealed class ChromiumBrowser(ChromiumWebViewOptions options, ILogger log) : IAsyncDisposable
{
    private const string Blank = "about:blank";

    // App mode takes no about:blank; an empty titled document does the same.
    private const string StartPage = "data:text/html,%3Ctitle%3EMorvix%3C/title%3E";

    private readonly SemaphoreSlim gate = new(1, 1);
    private IBrowser? browser;
    private IPage? page;
    private string? profile;
    private string? ownUserAgent;
    private volatile ChromiumWebView? owner;
    private volatile bool disposed;
    private ScreenRect? lastHub;

    public bool Headless => options.Headless;

    /// <summary>The kept page, while the browser runs.</summary>
    internal IPage? Page => page;

    /// <summary>Where the hub's window is; read on the main thread only (window libraries want that).</summary>
    public ScreenRect? HubWindow() => options.HubWindow?.Invoke();

    /// <summary>The longest a view waits for the page: a start, or a browser that stopped answering.</summary>
    public TimeSpan AttachTimeout => options.LaunchTimeout + TimeSpan.FromSeconds(5);

    /// <summary>Hands the page to <paramref name="view"/>, starting the browser when none runs.</summary>
    public async Task<IPage> AttachAsync(ChromiumWebView view, WebViewOptions look, ScreenRect? hub)
    {
        await gate.WaitAsync();
        try
        {
            lastHub = hub;
            if (page is not { IsClosed: false } || browser is not { IsConnected: true }) await StartAsync(hub);
            var p = page!;
            await p.SetUserAgentAsync(look.UserAgent ?? ownUserAgent!);
            await p.Client.SendAsync("Emulation.setDefaultBackgroundColorOverride",
                look.Transparent ? new { color = new { r = 0, g = 0, b = 0, a = 0 } } : null);
            owner = view;
            return p;
        }
        finally { gate.Release(); }
    }

    /// <summary>Takes the page back from <paramref name="view"/> and blanks it for the next one.</summary>
    public void Detach(ChromiumWebView view)
    {
        if (owner != view) return;
        owner = null;
        _ = ResetAsync();
    }

    private async Task ResetAsync()
    {
        await gate.WaitAsync();
        try
        {
            if (page is not { IsClosed: false } p || owner != null) return;
            await p.Client.SendAsync("Page.navigate", new { url = Blank });
            if (!Headless) await ChromiumWindow.HideAsync(p);
        }
        catch (Exception e) { log.LogDebug(e, "Blanking the web view page failed"); }
        finally { gate.Release(); }
    }

    private async Task StartAsync(ScreenRect? hub)
    {
        await CloseBrowserAsync();
        var executable = ChromiumLocator.Find(options.ExecutablePath)
            ?? throw new FileNotFoundException($"No Chromium or Chrome was found on PATH; set {ChromiumLocator.Variable} to its path.");
        profile = Path.Combine(options.CacheFolder, "webview-profile", Path.GetRandomFileName());
        Directory.CreateDirectory(profile);

        var launch = new LaunchOptions
        {
            ExecutablePath = executable,
            Headless = options.Headless,
            UserDataDir = profile,
            DefaultViewport = null,
            Timeout = (int)options.LaunchTimeout.TotalMilliseconds,
            Args = [.. LaunchArguments(hub), .. options.ExtraArguments],
            // Automation banners and the extra blank tab have no place in an app window.
            IgnoredDefaultArgs = ["--enable-automation", Blank],
        };
        log.LogInformation("Starting the web view browser {Executable}", executable);
        var started = await Puppeteer.LaunchAsync(launch).WaitAsync(options.LaunchTimeout);
        browser = started;
        started.Disconnected += (_, _) =>
        {
            Owner(v => v.OnBrowserGone());
            WarmAgain(started);
        };
        ownUserAgent = await started.GetUserAgentAsync();
        var pages = await started.PagesAsync();
        page = pages.FirstOrDefault() ?? await started.NewPageAsync();
        await Wire(page);
    }

    private static IEnumerable<string> LaunchArguments(ScreenRect? hub)
    {
        yield return "--app=" + StartPage;
        yield return "--no-first-run";
        yield return "--no-default-browser-check";
        yield return "--disable-background-networking";
        yield return "--disable-component-update";
        yield return "--disable-sync";
        yield return "--disable-quic";
        if (hub is { } rect)
        {
            yield return $"--window-position={rect.X},{rect.Y}";
            yield return $"--window-size={rect.Width},{rect.Height}";
        }
        // Chromium refuses to start its sandbox as root; a normal user keeps it. --test-type drops
        // the warning bar that would otherwise sit on top of every page.
        if (UnixUser.IsRoot)
        {
            yield return "--no-sandbox";
            yield return "--test-type";
        }
    }

    private async Task Wire(IPage p)
    {
        await p.ExposeFunctionAsync<object?, bool>(IWebView.PageFunction, text =>
        {
            Owner(v => v.OnMessage(text?.ToString() ?? ""));
            return true;
        });
        p.Request += (_, e) => { if (IsPageDocument(e.Request)) Owner(v => v.OnStarted(e.Request.Url)); };
        p.Response += (_, e) =>
        {
            if (IsPageDocument(e.Response.Request) && (int)e.Response.Status >= 400)
                Owner(v => v.OnHttpError(((int)e.Response.Status).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        };
        p.RequestFailed += (_, e) =>
        {
            if (IsPageDocument(e.Request)) Owner(v => v.OnLoadError($"{e.Request.FailureText} {e.Request.Url}"));
        };
        p.Load += (_, _) =>
        {
            var url = p.Url;
            if (url != Blank && url != StartPage) Owner(v => v.OnLoaded(p, url));
        };
        p.Popup += (_, e) =>
        {
            var url = e.PopupPage.Url;
            _ = e.PopupPage.CloseAsync();
            Owner(v => v.OnHooked(url));
        };
        var mine = browser;
        p.Close += (_, _) =>
        {
            Owner(v => v.OnBrowserGone());
            if (mine != null) WarmAgain(mine);
        };
    }

    // Closing the app window ends the browser; a new one is started at once in the background, so the
    // next page opens as fast as the ones before.
    private void WarmAgain(IBrowser gone)
    {
        if (disposed) return;
        _ = Task.Run(async () =>
        {
            await gate.WaitAsync();
            try
            {
                if (disposed || !ReferenceEquals(browser, gone)) return;
                await StartAsync(lastHub);
                if (!Headless && page is { } p) await ChromiumWindow.HideAsync(p);
                log.LogInformation("The web view browser is warm again");
            }
            catch (Exception e) { log.LogDebug(e, "Starting the web view browser again failed"); }
            finally { gate.Release(); }
        });
    }

    // The page's own document: a navigation of the top frame (redirects included), not its images or frames.
    private static bool IsPageDocument(IRequest request) =>
        request.IsNavigationRequest && request.Frame?.ParentFrame == null;

    private void Owner(Action<ChromiumWebView> raise)
    {
        if (owner is { } view) raise(view);
    }

    private async Task CloseBrowserAsync()
    {
        var old = browser;
        browser = null;
        page = null;
        if (old != null)
        {
            try { await old.CloseAsync(); }
            catch (Exception e) { log.LogDebug(e, "Closing the web view browser failed"); }
            old.Dispose();
        }
        if (profile != null)
        {
            try { Directory.Delete(profile, recursive: true); }
            catch (IOException e) { log.LogDebug(e, "The browser profile {Profile} stays", profile); }
            profile = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        disposed = true;
        owner = null;
        await gate.WaitAsync();
        try { await CloseBrowserAsync(); }
        finally { gate.Release(); }
    }
}
