using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>
/// The pages the web view tests open, served by Kestrel on loopback. Pages are addressed as
/// "localhost" (an allowed host); "127.0.0.1" stands for a site outside the app, so nothing leaves the machine.
/// </summary>
public sealed class TestPages : IAsyncDisposable
{
    private readonly WebApplication app;

    private TestPages(WebApplication app) => this.app = app;

    public ConcurrentQueue<string> RequestedTargets { get; } = new();

    public int Port { get; private set; }

    public string Local(string path) => $"http://localhost:{Port}/{path}";

    public string Outside(string path) => $"http://127.0.0.1:{Port}/{path}";

    public static async Task<TestPages> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var pages = new TestPages(builder.Build());
        pages.app.Run(pages.Serve);
        await pages.app.StartAsync();
        var address = pages.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        pages.Port = new Uri(address).Port;
        return pages;
    }

    private async Task Serve(HttpContext context)
    {
        RequestedTargets.Enqueue(context.Features.Get<IHttpRequestFeature>()!.RawTarget);
        string? body = context.Request.Path.Value switch
        {
            "/welcome.html" => Page("welcome"),
            "/my page.html" => Page("spaces"),
            "/outside.html" => Page("leaving", $"location.href = '{Outside("elsewhere.html")}'"),
            "/game.html" => Page("playing", "location.href = '/thankyou-quit.html'"),
            "/thankyou-quit.html" => Page("thank you"),
            "/popup.html" => Page("popup", $"window.open('{Local("welcome.html")}')"),
            "/packed/help/intro.html" => "<!doctype html><html><body><script src='intro.js'></script></body></html>",
            "/packed/help/intro.js" => "window.morvixPost('packed companion ran');",
            "/packed/help/intro.jpg" => "jpeg",
            _ => null,
        };
        if (body == null)
        {
            context.Response.StatusCode = 404;
            await context.Response.WriteAsync("missing");
            return;
        }
        if (context.Request.Path == "/welcome.html")
            context.Response.Headers.SetCookie = "session=cookie-secret-value; Path=/";
        context.Response.ContentType = "text/html";
        await context.Response.WriteAsync(body);
    }

    // A script runs shortly after the load, so that the load itself is reported first.
    private static string Page(string text, string? afterLoad = null) =>
        $"<!doctype html><html><body><p>{text}</p>" +
        (afterLoad == null ? "" : $"<script>addEventListener('load', () => setTimeout(() => {{ {afterLoad}; }}, 100));</script>") +
        "</body></html>";

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
