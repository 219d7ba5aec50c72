/*
 * Gives the image tests a real HTTP endpoint whose request counts show whether a picture was
 * downloaded or came from a cache. StartAsync builds the web application, attaches the handler,
 * starts listening and only then fills in BaseUrl, so callers get a server that is ready for use.
 * The handler counts a request before it answers.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Morvix.Hub.Tests.Images;

/// <summary>
/// A loopback HTTP server that answers every path with the same picture and counts the requests per
/// path (case kept). Paths starting with "missing" answer 404.
/// </summary>
public sealed class PictureServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, int> hits = new();

    private PictureServer(WebApplication app, byte[] picture)
    {
        this.app = app;
        Picture = picture;
    }

    public byte[] Picture { get; }
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// The path has no leading slash, as in the handler; one that was not requested gives 0.
    /// </summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    /// <summary>Serves <paramref name="picture"/>, or the hub's gold coin PNG.</summary>
    public static async Task<PictureServer> StartAsync(byte[]? picture = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run at once.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new PictureServer(app, picture ?? SamplePicture());
        app.Run(server.Handle);
        await app.StartAsync();
        // The chosen port is known only after the start. The address ends in exactly one slash, so
        // tests append bare paths.
        server.BaseUrl = app.Urls.Single().TrimEnd('/') + "/";
        return server;
    }

    public static byte[] SamplePicture() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites", "CoinGold.png"));

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value!.TrimStart('/');
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (path.StartsWith("missing", StringComparison.Ordinal))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.ContentType = "image/png";
        await context.Response.Body.WriteAsync(Picture);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
