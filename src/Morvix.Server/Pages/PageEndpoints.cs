/*
 * Maps the fixed pages, the base address and the referral page to GET routes. Each handler reads
 * the compact flag from the query, has the page rendered to a string and returns it through Html.
 */
using Morvix.Server.Pages.Content;

namespace Morvix.Server.Pages;

/// <summary>The information pages; "?webview=true" asks for the compact form of the in-app viewer.</summary>
public static class PageEndpoints
{
    /// <summary>
    /// A content page is reachable under its path only once listed here. Paths must differ, since
    /// two equal GET routes make the request fail as ambiguous.
    /// </summary>
    private static readonly PageContent[] FixedPages =
    [
        PrivacyPolicyPage.Content, TermsPage.Content, AboutUsPage.Content, RateUsPage.Content,
        DownloadPage.Content, BuyRedeemCodePage.Content, ThankYouQuitPage.Content,
    ];

    public static void MapPageEndpoints(this IEndpointRouteBuilder routes)
    {
        foreach (var page in FixedPages)
        {
            routes.MapGet(page.Path, (HttpRequest request) =>
                    Html(PageLayout.Render(page.Title, page.BodyHtml, IsCompact(request))))
                .ExcludeFromDescription();
        }
        // The hub probes the base address with HEAD to tell whether the server is reachable.
        routes.MapMethods("/", [HttpMethods.Get, HttpMethods.Head], (HttpRequest request) =>
                Html(PageLayout.Render(AboutUsPage.Content.Title, AboutUsPage.Content.BodyHtml, IsCompact(request))))
            .ExcludeFromDescription();
        // A missing refer_code arrives as null and a repeated one as its values joined by commas;
        // Render handles both as ordinary input.
        routes.MapGet(ReferAFriendPage.Path, (HttpRequest request) =>
                Html(ReferAFriendPage.Render(request.Query["refer_code"], IsCompact(request))))
            .ExcludeFromDescription();
    }

    /// <summary>
    /// Ignores case, so "TRUE" counts, while "1" or a missing value gives the full page.
    /// </summary>
    public static bool IsCompact(HttpRequest request) =>
        string.Equals(request.Query["webview"], "true", StringComparison.OrdinalIgnoreCase);

    public static IResult Html(string html) => Results.Content(html, "text/html; charset=utf-8");
}
