/*
 * Holds the fixed page that asks players for a store rating; PageEndpoints maps it and PageLayout
 * frames it.
 */
namespace Morvix.Server.Pages.Content;

public static class RateUsPage
{
    /// <summary>
    /// The title is plain text that PageLayout encodes, while the body is inserted as it stands and
    /// must be valid HTML.
    /// </summary>
    public static readonly PageContent Content = new("rate-us", "Enjoying Morvix?", """
        <p>Thank you for playing! A rating in the store where you got Morvix helps other players find us and tells us what to improve next.</p>
        <ol>
        <li>Open the store app on your device and search for <strong>Morvix</strong>.</li>
        <li>Choose a number of stars and, if you like, add a sentence about what you enjoy or what bothers you.</li>
        </ol>
        <p>Something not working? Please tell us before you rate: write to the contact address in the store listing and we will do our best to fix it quickly.</p>
        """);
}
