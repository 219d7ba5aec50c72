using System.Text.Json;
using PuppeteerSharp;

namespace Morvix.Desktop.WebView;

/// <summary>Places and hides the browser window that shows a page.</summary>
internal static class ChromiumWindow
{
    public static async Task ShowAsync(IPage page, ScreenRect rect)
    {
        var id = await WindowIdAsync(page);
        // A minimised window takes a new size only after it is back to normal.
        await page.Client.SendAsync("Browser.setWindowBounds", new { windowId = id, bounds = new { windowState = "normal" } });
        await page.Client.SendAsync("Browser.setWindowBounds", new
        {
            windowId = id,
            bounds = new { left = rect.X, top = rect.Y, width = rect.Width, height = rect.Height },
        });
        await page.BringToFrontAsync();
    }

    /// <summary>Moves the window off the screen, then minimises it: without a window manager only the first works.</summary>
    public static async Task HideAsync(IPage page)
    {
        var id = await WindowIdAsync(page);
        await page.Client.SendAsync("Browser.setWindowBounds", new { windowId = id, bounds = new { windowState = "normal" } });
        await page.Client.SendAsync("Browser.setWindowBounds", new { windowId = id, bounds = new { left = -32000, top = -32000 } });
        await page.Client.SendAsync("Browser.setWindowBounds", new { windowId = id, bounds = new { windowState = "minimized" } });
    }

    private static async Task<int> WindowIdAsync(IPage page)
    {
        var answer = await page.Client.SendAsync<JsonElement>("Browser.getWindowForTarget");
        return answer.GetProperty("windowId").GetInt32();
    }
}
