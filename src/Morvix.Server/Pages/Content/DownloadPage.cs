/*
 * Holds the fixed install and update instructions, which PageEndpoints maps and PageLayout frames.
 */
namespace Morvix.Server.Pages.Content;

public static class DownloadPage
{
    /// <summary>
    /// PageLayout's navigation repeats the path as a literal, so both change together. The text
    /// names no version or package address, which lets it stand unchanged from one release to the
    /// next.
    /// </summary>
    public static readonly PageContent Content = new("download", "Download Morvix", """
        <p>Get the newest version of the Morvix hub. New versions bring new games, fixes and the latest reward calendar; the hub tells you when an update is required.</p>
        <h2>Install or update</h2>
        <ol>
        <li>Download the package for your system from the place your operator publishes it (the store listing, or the release page announced in the hub).</li>
        <li>Install it over the old version: your account and balances are kept on the server, so nothing is lost.</li>
        <li>Start Morvix and sign in with the same Google account, or as a guest on the same device.</li>
        </ol>
        <p class="note">Only install Morvix from the official sources. A copy from elsewhere may be modified, and we can't restore items lost through it.</p>
        """);
}
