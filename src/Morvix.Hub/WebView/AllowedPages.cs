namespace Morvix.Hub.WebView;

/// <summary>Which pages the viewer keeps inside the app; every other page goes to the system browser.</summary>
public static class AllowedPages
{
    public const string LocalHost = "localhost";

    /// <summary>
    /// An http(s) page of the allowed host or of "localhost", or a copied package page in the cache folder.
    /// The host itself is compared, so an address that only mentions an allowed name elsewhere
    /// (in its path, query or user part) stays outside.
    /// </summary>
    public static bool IsInside(string url, string allowedHost, string cacheFolder)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.Equals(uri.IdnHost, LocalHost, StringComparison.OrdinalIgnoreCase)
                || string.Equals(uri.IdnHost, allowedHost, StringComparison.OrdinalIgnoreCase);
        if (uri.IsFile && uri.Host.Length == 0)
        {
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheFolder)) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(uri.LocalPath).StartsWith(folder, StringComparison.Ordinal);
        }
        return false;
    }
}
