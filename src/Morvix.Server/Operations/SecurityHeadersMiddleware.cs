using Microsoft.Extensions.Primitives;
using Morvix.Server.Games;

namespace Morvix.Server.Operations;

/// <summary>
/// The usual protective headers on every answer. The server's own pages need no script and no
/// outside resource, so their content policy allows only inline styles and the server's images. The
/// hosted web games run their own scripts, and the development API browser loads its own, so those
/// only refuse to be framed.
/// </summary>
public sealed class SecurityHeadersMiddleware(RequestDelegate next)
{
    private static readonly StringValues PagePolicy =
        "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; base-uri 'none'; frame-ancestors 'none'";
    private static readonly StringValues FramePolicy = "frame-ancestors 'none'";
    private static readonly StringValues NoSniff = "nosniff";
    private static readonly StringValues Deny = "DENY";
    private static readonly StringValues NoReferrer = "no-referrer";

    public Task InvokeAsync(HttpContext http)
    {
        var headers = http.Response.Headers;
        var ownCode = http.Request.Path.StartsWithSegments(GameFilesOptions.RequestPath) || http.Request.Path.StartsWithSegments("/scalar");
        headers.ContentSecurityPolicy = ownCode ? FramePolicy : PagePolicy;
        headers.XFrameOptions = Deny;
        headers.XContentTypeOptions = NoSniff;
        headers["Referrer-Policy"] = NoReferrer;
        return next(http);
    }
}
