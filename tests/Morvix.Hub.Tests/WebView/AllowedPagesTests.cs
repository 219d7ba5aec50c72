/*
 * Puts one address at a time to AllowedPages.IsInside, with a fixed server host and cache folder,
 * and compares the verdict. No page is opened, so the rows can name hosts that do not exist.
 */
using Morvix.Hub.WebView;

namespace Morvix.Hub.Tests.WebView;

/// <summary>Only the server's own pages, local game pages and copied package pages stay inside the app.</summary>
public sealed class AllowedPagesTests
{
    private static readonly string Cache = Path.Combine(Path.GetTempPath(), "morvix-cache");

    public static TheoryData<string, bool> Pages => new()
    {
        { "https://server.example/privacy-policy?webview=true", true },
        { "https://SERVER.example/about-us", true },
        { "http://localhost:11488/index.html?player_id=1&room_id=", true },
        { "http://localhost:11489/thankyou-quit", true },
        { "file://" + Path.Combine(Cache, "help", "intro.html"), true },
        // The allowed names anywhere but in the host do not count.
        { "https://evil.example/?localhost", false },
        { "https://evil.example/server.example/login", false },
        { "https://server.example@evil.example/", false },
        { "https://server.example.evil.example/", false },
        { "https://localhost.evil.example/", false },
        { "http://127.0.0.1:11488/index.html", false },
        { "file:///etc/passwd", false },
        { "file://" + Path.Combine(Cache, "..", "elsewhere.html"), false },
        { "javascript:alert(1)", false },
        { "not an address", false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Pages_inside_the_app(string url, bool inside) =>
        Assert.Equal(inside, AllowedPages.IsInside(url, "server.example", Cache));
}
