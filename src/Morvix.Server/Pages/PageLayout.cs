/*
 * Builds the complete HTML document around a title and a body for the fixed pages and the referral
 * page. Render first prepares the parts that depend on the compact flag (navigation, footer, back
 * link, theme) as strings, empty where they don't apply, and then places them in one template.
 */
using System.Text.Encodings.Web;

namespace Morvix.Server.Pages;

/// <summary>
/// The frame of every page. The compact form (for the hub's in-app viewer) has no site navigation:
/// a link to another site would take the player out of the viewer.
/// </summary>
public static class PageLayout
{
    /// <summary>
    /// The paths are relative: from /download, "about-us" resolves to /about-us, which works
    /// because the pages sit one segment deep. Each must equal the path of a mapped page.
    /// </summary>
    private static readonly (string Path, string Label)[] Navigation =
    [
        ("about-us", "About"), ("download", "Download"), ("privacy-policy", "Privacy"), ("terms-and-conditions", "Terms"),
    ];

    /// <summary>
    /// Inserted into the back link without encoding, so it must stay free of HTML special
    /// characters.
    /// </summary>
    public const string BackToHub = "Back to Morvix";

    /// <summary>
    /// Overrides only colours and borders of the base rules, and adds .back, which only compact
    /// pages use. It relies on coming after the base rules, since the later of two equally specific
    /// CSS rules wins.
    /// </summary>
    private const string DarkTheme =
        "body{color:#e8ebff;background:#131836}a{color:#ffd65a}"
        + ".back{display:inline-block;margin:.8rem 1rem 0;padding:.55rem 1rem;border-radius:.6rem;background:#2b3470;"
        + "color:#ffd65a;font-weight:700;text-decoration:none;border:1px solid #4a56a8}"
        + ".code{background:#1d2452;border-color:#ffd65a;color:#fff}.note{background:#2a2a3a;border-left-color:#ffd65a}"
        + "button{background:#ffd65a;color:#131836}input{background:#1d2452;color:#fff;border:1px solid #4a56a8}";

    /// <summary>
    /// Encodes the title but inserts bodyHtml unchanged, so a caller that puts outside input into
    /// the body must encode it first, as ReferAFriendPage does.
    /// </summary>
    public static string Render(string title, string bodyHtml, bool compact)
    {
        // Encoded once for both places it appears, the title element and the heading.
        var encodedTitle = HtmlEncoder.Default.Encode(title);
        var navigation = compact
            ? ""
            : "<header><a class=\"brand\" href=\"about-us\">Morvix</a><nav>"
              + string.Concat(Navigation.Select(n => $"<a href=\"{n.Path}\">{n.Label}</a>"))
              + "</nav></header>";
        var footer = compact ? "" : "<footer>Morvix, a game hub with virtual rewards only. No real money.</footer>";
        // The hub's viewer closes at the farewell page, so this is the way back for a player in it.
        var back = compact && title != Content.ThankYouQuitPage.Content.Title
            ? $"<a class=\"back\" href=\"{Content.ThankYouQuitPage.Content.Path}?webview=true\">{BackToHub}</a>"
            : "";
        // In the viewer the page wears the hub's dark theme.
        var theme = compact ? DarkTheme : "";
        // With two dollar signs only double braces open a hole, so the single braces of the CSS
        // stay literal. Where three braces close, two end the hole and the third ends the CSS
        // rule: compact gives "padding:1rem}". The parentheses around the conditionals are needed
        // because a bare colon would start a format string.
        return $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{encodedTitle}} · Morvix</title>
            <style>
            body{margin:0;font-family:system-ui,-apple-system,"Segoe UI",Roboto,sans-serif;line-height:1.55;color:#1d2330;background:#f6f7fb}
            header{display:flex;flex-wrap:wrap;gap:1rem;align-items:center;padding:.8rem 1.2rem;background:#2b2f77;color:#fff}
            header a{color:#fff;text-decoration:none}.brand{font-weight:700;font-size:1.2rem;margin-right:auto}
            nav{display:flex;gap:1rem;flex-wrap:wrap}
            main{max-width:46rem;margin:0 auto;padding:{{(compact ? "1rem" : "2rem 1.2rem")}}}
            h1{font-size:{{(compact ? "1.35rem" : "1.8rem")}};margin-top:0}h2{font-size:1.1rem;margin-top:1.6rem}
            .code{font:700 1.6rem ui-monospace,monospace;letter-spacing:.2rem;background:#fff;border:2px dashed #2b2f77;padding:.6rem 1rem;display:inline-block}
            .note{background:#fff4d6;border-left:4px solid #e0a800;padding:.6rem .9rem}
            form{display:grid;gap:.8rem;max-width:22rem}input,button{font:inherit;padding:.55rem}button{background:#2b2f77;color:#fff;border:0;border-radius:.3rem}
            footer{text-align:center;font-size:.85rem;color:#667;padding:2rem 1rem}
            {{theme}}
            </style>
            </head>
            <body>
            {{navigation}}
            {{back}}
            <main>
            <h1>{{encodedTitle}}</h1>
            {{bodyHtml}}
            </main>
            {{footer}}
            </body>
            </html>
            """;
    }
}
