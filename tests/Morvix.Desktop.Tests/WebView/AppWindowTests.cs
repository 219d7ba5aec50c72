/*
 * Opens a page in a browser window with a display present and checks where that window sits, first
 * while the page is shown and then after the viewer closes. The rig supplies a fixed hub
 * rectangle, and the window's own position is read back over the DevTools protocol, so the test
 * sees what the browser reports and not what was asked of it.
 */
using System.Text.Json;
using Morvix.Desktop.WebView;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>With a display, the page is an app window laid exactly over the hub's window, and hidden between pages.</summary>
public sealed class AppWindowTests
{
    private static readonly ScreenRect Hub = new(100, 50, 480, 800);

    [DisplayFact]
    public async Task The_window_covers_the_hub_while_a_page_is_shown_and_leaves_the_screen_after()
    {
        await using var pages = await TestPages.StartAsync();
        using var rig = new ViewerRig(cache => new ChromiumWebViewOptions { CacheFolder = cache, HubWindow = () => Hub });
        rig.Open(pages.Local("welcome.html"));
        Assert.True(await rig.UntilLogged("WebView loaded: " + pages.Local("welcome.html")));
        var page = ((ChromiumWebViewFactory)rig.Factory).Browser.Page!;

        Assert.True(await rig.Until(() => Bounds(page) == (Hub.X, Hub.Y, Hub.Width, Hub.Height)));
        // A blank start tab left beside the page would make this count two.
        Assert.Single(await page.Browser.PagesAsync());

        rig.Viewer.CloseViewer();

        // The window is 480 wide, so a left edge below -480 puts its right edge below zero as
        // well, off the left of the screen.
        Assert.True(await rig.Until(() => Bounds(page).Left < -Hub.Width));
    }

    private static (int Left, int Top, int Width, int Height) Bounds(PuppeteerSharp.IPage page)
    {
        // Blocks for the answer because the condition given to Until is synchronous.
        var bounds = page.Client.SendAsync<JsonElement>("Browser.getWindowForTarget").GetAwaiter().GetResult().GetProperty("bounds");
        return (bounds.GetProperty("left").GetInt32(), bounds.GetProperty("top").GetInt32(),
            bounds.GetProperty("width").GetInt32(), bounds.GetProperty("height").GetInt32());
    }
}
