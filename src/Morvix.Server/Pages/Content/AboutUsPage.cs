/*
 * Holds the fixed text that introduces the hub. PageEndpoints serves it under its own path and
 * again at the base address, and PageLayout adds the frame around it.
 */
namespace Morvix.Server.Pages.Content;

public static class AboutUsPage
{
    /// <summary>
    /// PageLayout repeats this path as a literal in its navigation and brand link, so a rename must
    /// reach both or those links lead nowhere.
    /// </summary>
    public static readonly PageContent Content = new("about-us", "About Morvix", """
        <p>Morvix is a small game hub: quick Ludo matches, a fast mental-arithmetic game with a weekly leaderboard, a daily reward calendar and tasks that keep a little something new waiting for you every day.</p>
        <h2>How it works</h2>
        <ul>
        <li><strong>Tokens</strong> enter Ludo token matches; <strong>coins</strong> enter coin matches. You earn both by playing, by daily rewards, by tasks and by inviting friends.</li>
        <li>The exchange turns one into the other at the rate shown in the hub.</li>
        <li>Your balances live on our server, so they follow your account to any device you sign in on.</li>
        </ul>
        <p class="note">Everything you earn in Morvix is virtual and for fun only: there is no real money involved.</p>
        <h2>Made by</h2>
        <p>A small team of game and software developers. Found a bug or have an idea? Tell us through the contact address in the store listing; we read every message.</p>
        """);
}
