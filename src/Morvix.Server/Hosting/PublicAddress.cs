namespace Morvix.Server.Hosting;

/// <summary>
/// The root the server names itself by in answers (avatars, download bases): the configured public URL,
/// or, when none is set, the scheme and host the request came in on (after a trusted proxy's headers).
/// </summary>
public static class PublicAddress
{
    public static Uri For(HttpRequest request, ServerOptions options) =>
        options.PublicBase ?? new Uri($"{request.Scheme}://{request.Host.Value}{request.PathBase.Value}/");
}
