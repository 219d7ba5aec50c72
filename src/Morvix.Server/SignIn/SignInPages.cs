/*
 * Builds the HTML of the browser sign-in pages as strings and passes each through
 * PageLayout.Render; the endpoints choose the status code. The development form carries the hub's
 * state and the antiforgery token in hidden fields, so the post brings both back.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;
using Morvix.Server.Pages;

namespace Morvix.Server.SignIn;

/// <summary>The pages of the browser sign-in: the development form and the explanations when it cannot go on.</summary>
public static class SignInPages
{
    /// <summary>
    /// Name, e-mail and state come from the request, so each is HTML-encoded before it enters the
    /// markup; a new field needs the same. After a refusal the typed values are filled in again.
    /// The length limits come from DevelopmentSignIn, whose Validate repeats the check on the
    /// server, since a post need not come from this form.
    /// </summary>
    public static string DevelopmentForm(string? error, string name, string email, string state, AntiforgeryTokenSet antiforgery)
    {
        var html = HtmlEncoder.Default;
        // Null on the first showing, which leaves the note out.
        var message = error is null ? "" : $"<p class=\"note\">{HtmlEncoder.Default.Encode(error)}</p>";
        return PageLayout.Render("Development sign-in", $"""
            <p>This server is in development mode and has no Google client configured. Type any name and e-mail address to sign in as that player; the hub then opens with the account.</p>
            {message}
            <form method="post" action="login-google/dev">
            <input type="hidden" name="{html.Encode(antiforgery.FormFieldName)}" value="{html.Encode(antiforgery.RequestToken ?? "")}">
            <input type="hidden" name="{HubState.QueryName}" value="{html.Encode(state)}">
            <label>Name <input name="name" maxlength="{DevelopmentSignIn.MaxNameLength}" required value="{HtmlEncoder.Default.Encode(name)}"></label>
            <label>E-mail <input name="email" type="email" maxlength="{DevelopmentSignIn.MaxEmailLength}" required value="{HtmlEncoder.Default.Encode(email)}"></label>
            <button type="submit">Sign in</button>
            </form>
            """, compact: true);
    }

    /// <summary>
    /// Sent with status 503 when neither Google nor the development form is available.
    /// </summary>
    public static string NotConfigured() => PageLayout.Render("Google sign-in is not set up", """
        <p>Google sign-in is not set up on this server. Its operator needs to configure a Google client id and secret (Auth:Google:ClientId and Auth:Google:ClientSecret).</p>
        <p>You can still sign in as a guest in the hub.</p>
        """, compact: true);

    /// <summary>
    /// Serves both a refused state (status 400) and the page a failed Google sign-in redirects to.
    /// </summary>
    public static string Failed() => PageLayout.Render("Sign-in did not complete", """
        <p>Google sign-in did not complete. Close this page, return to Morvix and try again.</p>
        """, compact: true);
}
