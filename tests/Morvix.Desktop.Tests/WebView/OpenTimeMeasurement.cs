using System.Diagnostics;
using Morvix.Desktop.WebView;
using Xunit.Abstractions;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>
/// How long the player waits from OpenWebPage to the page-loaded callback for a local page, with a
/// cold browser and a warm one. Frames are stepped at the real 30 per second, since every step of
/// the viewer happens in a frame. Prints the figures (run with a detailed console logger to see them).
/// </summary>
[Trait("Category", "Measurement")]
public sealed class OpenTimeMeasurement(ITestOutputHelper output) : IAsyncLifetime
{
    private TestPages pages = null!;

    public async Task InitializeAsync() => pages = await TestPages.StartAsync();

    public async Task DisposeAsync() => await pages.DisposeAsync();

    [Fact]
    public async Task Open_to_loaded_cold_and_warm()
    {
        using (var headless = new ViewerRig()) await Measure(headless, "headless");
        // With a display (scripts/test.sh starts one), the app window as the player gets it.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            using var windowed = new ViewerRig(cache => new ChromiumWebViewOptions
            {
                CacheFolder = cache,
                HubWindow = () => new ScreenRect(0, 0, 480, 800),
            });
            await Measure(windowed, "app window");
        }
    }

    private async Task Measure(ViewerRig rig, string kind)
    {
        var cold = await TimeOpen(rig, pages.Local("welcome.html"));
        var warm = new List<double>();
        for (var i = 0; i < 10; i++)
        {
            rig.Reset();
            warm.Add(await TimeOpen(rig, pages.Local(i % 2 == 0 ? "my page.html" : "welcome.html")));
        }
        warm.Sort();

        output.WriteLine($"{kind}: cold {cold:F0} ms; warm over {warm.Count} opens: median {warm[warm.Count / 2]:F0} ms, max {warm[^1]:F0} ms, min {warm[0]:F0} ms");
        Assert.All(warm, ms => Assert.True(ms > 0));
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
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the page did not load");
            Assert.Empty(rig.Dialogs);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            rig.Host.StepFrames();
            next += frame;
        }
        return clock.Elapsed.TotalMilliseconds;
    }
}
