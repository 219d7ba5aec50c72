/*
 * Holds the privacy policy as fixed HTML that PageEndpoints maps and PageLayout frames. Its
 * statements describe how other parts of the server behave, so a change to what is stored, logged
 * or deleted needs a matching change here.
 */
namespace Morvix.Server.Pages.Content;

public static class PrivacyPolicyPage
{
    /// <summary>
    /// RequestLogMiddleware bears on the logging statement: it writes the path without the query
    /// and no headers, and logging either would touch the promise about session tokens. The figure
    /// of 30 days appears twice with separate meanings, once for deleting logs and once for
    /// answering mail, so changing one does not change the other. PageLayout's navigation repeats
    /// the path.
    /// </summary>
    public static readonly PageContent Content = new("privacy-policy", "Privacy Policy", """
        <p>This policy explains what the Morvix game hub stores about you, why, and what you can do about it.</p>
        <h2>What we store</h2>
        <ul>
        <li><strong>Account:</strong> a display name, an e-mail address and, for Google accounts, the profile picture address Google gives us. A guest account stores an identifier derived from your device instead of an e-mail address.</li>
        <li><strong>Game data:</strong> your token and coin balances, every transaction that changed them, rewards you claimed and your referral code.</li>
        <li><strong>Security data:</strong> sign-in sessions, kept as one-way hashes, and short-lived server logs with the time, the address requested and your network address. Logs never contain passwords or session tokens.</li>
        </ul>
        <h2>Why</h2>
        <p>We use this data only to run your account, show your balances and history, keep the games fair and protect the service from abuse. We do not sell personal data and we show no third-party advertising based on it.</p>
        <h2>How long</h2>
        <p>Account and game data stay while your account exists. Server logs are deleted after 30 days. Expired sessions are removed regularly.</p>
        <h2>Your choices</h2>
        <p>You can ask us to show you the data of your account or to delete the account. Deleting it removes your balances and history for good. Signing out on a device ends that device's session.</p>
        <h2>Children</h2>
        <p>Morvix is not directed at children under 13. If you believe a child has created an account, contact us and we will delete it.</p>
        <h2>Contact</h2>
        <p>Write to the operator of this server at the address given in the store listing of the app. We answer within 30 days.</p>
        """);
}
