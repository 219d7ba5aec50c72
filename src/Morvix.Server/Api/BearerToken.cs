namespace Morvix.Server.Api;

public static class BearerToken
{
    /// <summary>The token of an "Authorization: Bearer ..." header, or an empty text.</summary>
    public static string From(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "";
    }
}
