using System.Diagnostics;
using Morvix.Desktop.Tests.WebView;
using Morvix.Desktop.WebView;

namespace Morvix.Benchmarks;

/// <summary>
/// How long the player waits from OpenWebPage to the page-loaded callback for a local page, with a
/// cold browser and a warm one: one cold and ten warm opens headless, and as many in the app window
/// when a display is set. Frames are stepped at the real 30 per second, since every step of the
/// viewer happens in a frame. Run: dotnet run -c Release --project bench/Morvix.Benchmarks -- webview-open
/// </summary>
public static class WebViewOpenTime
{
    public const string Command = "webview-open";

    public static async Task<int> RunAsync()
    {
        await using var pages = await TestPages.StartAsync();
        using (var headless = new ViewerRig()) await Measure(headless, pages, "headless");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            using var windowed = new ViewerRig(cache => new ChromiumWebViewOptions
            {
                CacheFolder = cache,
                HubWindow = () => new ScreenRect(0, 0, 480, 800),
            });
            await Measure(windowed, pages, "app window");
        }
        else Console.WriteLine("app window: skipped, no DISPLAY");
        return 0;
    }

    private static async Task Measure(ViewerRig rig, TestPages pages, string kind)
    {
        var cold = await TimeOpen(rig, pages.Local("welcome.html"));
        var warm = new List<double>();
        for (var i = 0; i < 10; i++)
        {
            rig.Reset();
            warm.Add(await TimeOpen(rig, pages.Local(i % 2 == 0 ? "my page.html" : "welcome.html")));
        }
        warm.Sort();
        Console.WriteLine($"{kind}: cold {cold:F0} ms; warm over {warm.Count} opens: median {warm[warm.Count / 2]:F0} ms, max {warm[^1]:F0} ms, min {warm[0]:F0} ms");
    }

    private static async Task<double> TimeOpen(ViewerRig rig, string url)
    {
        var loaded = "CallOnLoaded[" + url.Replace(" ", "%20") + "]";
        var frame = rig.Host.Engine.FrameInterval;
        var clock = Stopwatch.StartNew();
        rig.Open(url);
        var next = frame;
        while (!rig.Logged(loaded))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"{url} did not load");
            if (rig.Dialogs.Count > 0) throw new InvalidOperationException("The viewer showed an error: " + rig.Dialogs[0]);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            rig.Host.StepFrames();
            next += frame;
        }
        return clock.Elapsed.TotalMilliseconds;
    }
}
