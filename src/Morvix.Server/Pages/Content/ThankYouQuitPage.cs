namespace Morvix.Server.Pages.Content;

/// <summary>The farewell page: the hub's viewer closes when a game navigates here.</summary>
public static class ThankYouQuitPage
{
    public static readonly PageContent Content = new("thankyou-quit", "Thanks for playing", """
        <p>Your game has ended. Returning to the hub…</p>
        """);
}
