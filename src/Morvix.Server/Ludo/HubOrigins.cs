namespace Morvix.Server.Ludo;

/// <summary>
/// Which pages may open the real-time channel: the server's own, and pages the hub serves from its
/// local game server on loopback. Browsers do not apply CORS to WebSockets, so the origin is checked here too.
/// </summary>
public static class HubOrigins
{
    public const string CorsPolicy = "ludo-hub";

    public static bool IsLoopback(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp
            && uri.Host is "localhost" or "127.0.0.1" && uri.AbsolutePath == "/" && uri.Query.Length == 0;

    /// <summary>Refuses, before the hub sees it, a browser connection from any other page's origin.</summary>
    public static IApplicationBuilder UseHubOriginCheck(this IApplicationBuilder app, PathString hubPath) =>
        app.Use(async (http, next) =>
        {
            var origin = http.Request.Headers.Origin.ToString();
            if (http.Request.Path.StartsWithSegments(hubPath) && origin.Length > 0 && !IsLoopback(origin) && !IsSameOrigin(http, origin))
            {
                http.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            await next(http);
        });

    private static bool IsSameOrigin(HttpContext http, string origin) =>
        string.Equals(origin, $"{http.Request.Scheme}://{http.Request.Host}", StringComparison.OrdinalIgnoreCase);
}
