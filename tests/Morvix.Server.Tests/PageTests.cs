/*
 * Checks the web pages the server hands out, fetching them over HTTP from a host started anew for
 * each case. Pages crosses a list of paths and headings with the full and the compact form, and
 * the first test compares what each form must and must not contain. The other two cover a refer
 * code written into a page and a HEAD request to the base address.
 */
namespace Morvix.Server.Tests;

public sealed class PageTests
{
    /// <summary>
    /// Eight pages in two forms make 16 rows for each database.
    /// </summary>
    public static IEnumerable<object[]> Pages =>
        from page in new[]
        {
            ("privacy-policy", "Privacy Policy"), ("terms-and-conditions", "Terms and Conditions"), ("about-us", "About Morvix"),
            ("rate-us", "Enjoying Morvix?"), ("download", "Download Morvix"), ("buy-redeem-code", "Getting Redeem Codes"),
            ("refer-a-friend?refer_code=K7M2P9QX", "Join me on Morvix"), ("thankyou-quit", "Thanks for playing"),
        }
        from compact in new[] { false, true }
        select new object[] { page.Item1, page.Item2, compact };

    [Theory, OnSqlite(nameof(Pages)), OnPostgres(nameof(Pages))]
    public async Task Every_page_is_served_in_full_and_compact_form(DatabaseKind kind, string path, string title, bool compact)
    {
        await using var host = await ServerHost.StartAsync(kind);
        // A path that already has a query, such as the one with refer_code=K7M2P9QX, must take the
        // flag after an ampersand; after a second question mark it would be read as part of the
        // refer code.
        var address = compact ? path + (path.Contains('?') ? "&" : "?") + "webview=true" : path;

        var response = await host.Client.GetAsync(address);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<h1>{System.Net.WebUtility.HtmlEncode(title)}</h1>", html);
        Assert.Equal(!compact, html.Contains("<nav>"));
        Assert.True(html.Length > 600, "the page has real content");
        // In the hub's viewer: its dark theme, and a way back that ends at the farewell page (not on the farewell page itself).
        Assert.Equal(compact, html.Contains("background:#131836"));
        Assert.Equal(compact && path != "thankyou-quit", html.Contains("<a class=\"back\" href=\"thankyou-quit?webview=true\">Back to Morvix</a>"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_invitation_shows_the_refer_code_encoded(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        // Escaping carries the angle brackets and the quote through the address intact, so the
        // encoding looked for below can only be the page's own.
        var html = await host.Client.GetStringAsync("refer-a-friend?refer_code=" + Uri.EscapeDataString("<b>X\"Y</b>"));
        var plain = await host.Client.GetStringAsync("refer-a-friend?refer_code=K7M2P9QX&webview=true");

        Assert.DoesNotContain("<b>X", html);
        Assert.Contains("&lt;b&gt;X&quot;Y&lt;/b&gt;", html);
        Assert.Contains("<p class=\"code\">K7M2P9QX</p>", plain);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_base_address_answers_the_hubs_reachability_probe(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        using var head = await host.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, ""));

        // A redirect passes as well as a success; only the client and server error ranges fail.
        Assert.True((int)head.StatusCode < 400);
    }
}
