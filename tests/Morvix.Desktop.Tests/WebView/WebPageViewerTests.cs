/*
 * Drives the viewer through its page outcomes: loaded, left for an outside site, finished, failed,
 * replaced, or closed by the player. A test opens an address on the shared rig, waits for a log
 * line or a state change, then checks the current view, the dialogs and the system browser's
 * record. The fixture's browser and page server serve the whole class, and the constructor resets
 * the rig before each test, so a test may rely on empty records but not on a cold browser.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.WebView;
using Morvix.Hub.WebView;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>The hub's page viewer on headless Chromium, against pages served on loopback.</summary>
public sealed class WebPageViewerTests : IClassFixture<WebViewerFixture>
{
    private readonly ViewerRig rig;
    private readonly TestPages pages;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public WebPageViewerTests(WebViewerFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        rig = fixture.Rig;
        pages = fixture.Pages;
        // The fixture outlives the single test, so without this a log line from an earlier test
        // could satisfy a wait in this one.
        rig.Reset();
    }

    [Fact]
    public async Task An_allowed_page_stays_and_reports_its_user_agent_and_cookie_names()
    {
        var url = pages.Local("welcome.html");
        rig.Open(url);

        Assert.True(await rig.UntilLogged("WebView loaded: " + url));
        // The user agent arrives as a message from script in the page, apart from the load report,
        // so it needs its own wait.
        Assert.True(await rig.Until(() => rig.Host.Logs.Messages(LogLevel.Information).Any(m => m.StartsWith("CallFromJS[ua=Mozilla/", StringComparison.Ordinal))));
        Assert.True(await rig.UntilLogged("CallOnCookies[session]"));
        Assert.True(rig.Logged($"CallOnStarted[{url}]"));
        Assert.True(rig.Logged($"CallOnLoaded[{url}]"));
        Assert.NotNull(rig.Current);
        Assert.Empty(rig.Browser.Opened);
        // The server sets the cookie session=cookie-secret-value; the name may be logged, as
        // checked above, but the value must not be.
        Assert.DoesNotContain(rig.Host.Logs.Lines, l => l.Message.Contains("cookie-secret-value", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_link_outside_goes_to_the_system_browser_then_the_close_action_runs_then_the_viewer_closes()
    {
        var order = new List<string>();
        var outside = pages.Outside("elsewhere.html");
        // The order is judged inside the close action, at the moment it runs: the address must
        // already be with the system browser and the viewer must still be there. Checking
        // afterwards could not tell the sequence.
        rig.Open(pages.Local("outside.html"), () => order.Add(rig.Browser.Opened.Count == 1 && rig.Current != null ? "close action, viewer still open" : "close action out of order"));

        Assert.True(await rig.Until(() => order.Count > 0));
        // The viewer is still open when the close action runs, so one more frame lets it finish
        // closing.
        rig.Host.StepFrames();

        Assert.Equal(["close action, viewer still open"], order);
        Assert.Equal([outside], rig.Browser.Opened);
        Assert.True(rig.Logged($"CallOnStarted[{outside}]"));
        Assert.True(rig.Logged("URL is Outside of logic"));
        Assert.Null(rig.Current);
        Assert.Null(rig.Host.Engine.Find("WebView"));
    }

    [Fact]
    public async Task The_farewell_page_runs_the_close_action_and_closes_the_viewer()
    {
        var closed = 0;
        // A counter and not a flag, so that a close action run twice would show.
        rig.Open(pages.Local("game.html"), () => closed++);

        // The game page moves on by itself 100 ms after its load, so the one Open leads to two
        // page loads.
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("thankyou-quit.html")));

        Assert.Equal(1, closed);
        Assert.Null(rig.Current);
        Assert.Empty(rig.Browser.Opened);
    }

    [Fact]
    public async Task Spaces_in_an_address_are_sent_as_percent_20()
    {
        rig.Open(pages.Local("my page.html"));

        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("my%20page.html")));
        // The server records the raw request target, which shows what was sent and not how the
        // server decoded it.
        Assert.Contains("/my%20page.html", pages.RequestedTargets);
    }

    [Fact]
    public async Task An_http_error_page_stays_and_an_unreachable_page_gives_the_hubs_message_instead_of_the_browsers()
    {
        rig.Open(pages.Local("missing.html"));
        Assert.True(await rig.UntilLogged("CallOnHttpError[404]"));
        // The server did answer, so a 404 leaves the view open; the refused connection below has
        // no answer, and there the view goes and a dialog appears.
        Assert.NotNull(rig.Current);

        var refused = $"http://localhost:{ClosedPort()}/nothing.html";
        rig.Open(refused);
        Assert.True(await rig.UntilLogged($"CallOnError[net::ERR_CONNECTION_REFUSED {refused}]"));
        Assert.True(await rig.Until(() => rig.Current == null));
        Assert.Equal([WebPageViewer.UnreachablePageMessage], rig.Dialogs);
    }

    [Fact]
    public async Task A_package_page_is_copied_with_its_companions_and_shown_from_the_cache()
    {
        Directory.CreateDirectory(Path.Combine(rig.AssetsFolder, "help"));
        File.WriteAllText(Path.Combine(rig.AssetsFolder, "help", "intro.html"),
            "<!doctype html><html><body><img src='intro.jpg'><script src='intro.js'></script></body></html>");
        // The script posts a message, so its log line proves that the companion was run from the
        // cache and not merely copied.
        File.WriteAllText(Path.Combine(rig.AssetsFolder, "help", "intro.js"), "window.morvixPost('companion script ran');");
        File.WriteAllBytes(Path.Combine(rig.AssetsFolder, "help", "intro.jpg"), [0xFF, 0xD8, 0xFF, 0xD9]);

        rig.Open("help/intro.html");

        Assert.True(await rig.UntilLogged($"WebView loaded: file://{Path.Combine(rig.CacheFolder, "help", "intro.html")}"));
        Assert.True(await rig.UntilLogged("CallFromJS[companion script ran]"));
        foreach (var name in new[] { "intro.html", "intro.js", "intro.jpg" })
            Assert.True(File.Exists(Path.Combine(rig.CacheFolder, "help", name)), name);
        Assert.NotNull(rig.Current);
        Assert.Empty(rig.Browser.Opened);
    }

    [Fact]
    public async Task Package_assets_reachable_only_as_urls_are_fetched_over_http()
    {
        // A rig of its own, because the assets location is fixed when the viewer is built and the
        // shared rig uses a folder.
        using var packed = new ViewerRig(assetsUrl: $"http://localhost:{pages.Port}/packed");

        packed.Open("help/intro.html");

        Assert.True(await packed.UntilLogged("CallFromJS[packed companion ran]"));
        // The page served here loads just the script, so the image can't have come from the page's
        // own requests; the viewer fetched it as a companion.
        Assert.Equal("jpeg", File.ReadAllText(Path.Combine(packed.CacheFolder, "help", "intro.jpg")));
    }

    [Fact]
    public async Task A_scene_change_removes_the_page_and_clears_the_current_view()
    {
        rig.Host.Engine.RegisterScene("Other", _ => { });
        rig.Open(pages.Local("welcome.html"));
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("welcome.html")));

        rig.Host.Engine.LoadScene("Other");

        // No frame is stepped between the scene change and this check, so the view must be cleared
        // within LoadScene itself.
        Assert.Null(rig.Current);
        rig.Open(pages.Local("my page.html"));
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("my%20page.html")));
    }

    [Fact]
    public async Task Opening_a_page_over_another_closes_the_earlier_one_without_its_close_action()
    {
        var firstClosed = false;
        rig.Open(pages.Local("welcome.html"), () => firstClosed = true);
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("welcome.html")));
        var first = rig.Current;

        // The server has no page of this name and answers 404, which keeps the view open, so the
        // second view can be compared with the first.
        rig.Open(pages.Local("thankyou.html"));
        Assert.True(await rig.UntilLogged("CallOnHttpError[404]"));

        // The object is checked as well as the current view, since replacing the reference alone
        // would leave the earlier page alive.
        Assert.True(first!.Object.IsDestroyed);
        Assert.NotSame(first, rig.Current);
        Assert.NotNull(rig.Current);
        Assert.False(firstClosed);
    }

    [Fact]
    public async Task A_new_window_the_page_opens_is_reported_as_hooked()
    {
        rig.Open(pages.Local("popup.html"));

        Assert.True(await rig.UntilLogged($"CallOnHooked[{pages.Local("welcome.html")}]"));
        Assert.NotNull(rig.Current);
    }

    [Fact]
    public async Task Closing_the_window_counts_as_leaving_the_page_and_the_next_page_still_opens()
    {
        var closed = 0;
        rig.Open(pages.Local("welcome.html"), () => closed++);
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("welcome.html")));

        // Closes the page through the browser's own connection, bypassing CloseViewer, as when the
        // player shuts the window.
        await ((ChromiumWebViewFactory)rig.Factory).Browser.Page!.CloseAsync();

        Assert.True(await rig.Until(() => closed == 1));
        Assert.Null(rig.Current);

        // The browser is started again in the background, so the next page does not wait for a cold start.
        Assert.True(await rig.UntilLogged("The web view browser is warm again"));
        // Counted after the warm restart, so that an equal count at the end proves the next page
        // used that browser and didn't start another.
        var starts = rig.Host.Logs.Lines.Count(l => l.Message.StartsWith("Starting the web view browser", StringComparison.Ordinal));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        rig.Open(pages.Local("my page.html"));
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("my%20page.html")));
        output.WriteLine($"open after the window was closed: {clock.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(starts, rig.Host.Logs.Lines.Count(l => l.Message.StartsWith("Starting the web view browser", StringComparison.Ordinal)));
        // Opening the next page must not run the first page's close action a second time.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Binds port 0 to get a free port from the system, then releases it on return, so a connection
    /// to it is refused.
    /// </summary>
    internal static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}
