namespace Morvix.Desktop.DeepLinks;

/// <summary>What counts as one of the app's links, and how a link is written to the log.</summary>
public static class DeepLinkText
{
    /// <summary>A link of <paramref name="scheme"/>, within the length limit, without control characters.</summary>
    public static bool IsAppLink(string? text, string scheme, int maxLength) =>
        text != null
        && text.Length <= maxLength
        && text.StartsWith(scheme + ":", StringComparison.OrdinalIgnoreCase)
        && !text.Any(char.IsControl)
        && Uri.TryCreate(text, UriKind.Absolute, out _);

    /// <summary>The link without its query and fragment: the query of a sign-in link carries tokens.</summary>
    public static string WithoutQuery(string link)
    {
        var end = link.IndexOfAny(['?', '#']);
        return end < 0 ? link : link[..end];
    }
}
