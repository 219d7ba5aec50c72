namespace Morvix.Hub.Login;

/// <summary>
/// Whether a deep link is the answer to the sign-in this hub started: a sign-in must be pending,
/// and the link must have the app's scheme, host and path and carry that sign-in's state. Any local
/// program or web page can hand the hub a link, so nothing else may sign the player in.
/// </summary>
public static class SignInLinkCheck
{
    public const string Scheme = "morvix";
    public const string Host = "auth";

    /// <summary>Null when the link is accepted, else why it is refused (for the log; never holds a value of the query).</summary>
    public static string? Refusal(string url, IReadOnlyDictionary<string, string> query, PendingSignIn? pending, double now)
    {
        if (pending == null) return "no sign-in was started in this hub";
        if (pending.HasLapsed(now)) return "the sign-in started in this hub has lapsed";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var link)
            || !link.Scheme.Equals(Scheme, StringComparison.OrdinalIgnoreCase)
            || !link.Host.Equals(Host, StringComparison.OrdinalIgnoreCase)
            || link.UserInfo.Length > 0 || !link.IsDefaultPort
            || link.AbsolutePath is not ("" or "/"))
            return "it is not a sign-in link of this app";
        if (!pending.Matches(query.GetValueOrDefault("state"))) return "its state is not the one of the sign-in started here";
        return null;
    }
}
