using System.Text.RegularExpressions;

namespace Morvix.Hub.WebView;

/// <summary>
/// A page address as it may be logged: the web games carry their match key in the query
/// ("player_id" for Ludo, "token" for math), and a key proves a match to the server.
/// </summary>
public static partial class LoggedAddress
{
    [GeneratedRegex(@"([?&](?:player_id|token)=)[^&#]*", RegexOptions.IgnoreCase)]
    private static partial Regex KeyValue();

    public static string Of(string url) => KeyValue().Replace(url, "$1***");
}
