using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>
/// The pages the web view tests open, served on loopback. Pages are addressed as "localhost" (an
/// allowed host); "127.0.0.1" stands for a site outside the app, so nothing leaves the machine.
/// (HttpListener rather than Kestrel: the ASP.NET framework in this project would keep the logging
/// libraries out of its output folder, where the window tests start the desktop program.)
/// </summary>
public sealed class TestPages : IAsyncDisposable
{
    private readonly HttpListener listener = new();
    private Task serving = Task.CompletedTask;

    public ConcurrentQueue<string> RequestedTargets { get; } = new();

    public int Port { get; private set; }

    public string Local(string path) => $"http://localhost:{Port}/{path}";

    public string Outside(string path) => $"http://127.0.0.1:{Port}/{path}";

    public static Task<TestPages> StartAsync()
    {
        var pages = new TestPages { Port = FreePort() };
        pages.listener.Prefixes.Add($"http://localhost:{pages.Port}/");
        pages.listener.Prefixes.Add($"http://127.0.0.1:{pages.Port}/");
        pages.listener.Start();
        pages.serving = Task.Run(pages.ServeAll);
        return Task.FromResult(pages);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAll()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(context));
        }
    }

    private void Serve(HttpListenerContext context)
    {
        RequestedTargets.Enqueue(context.Request.RawUrl ?? "");
        var path = context.Request.Url!.LocalPath;
        string? body = path switch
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
        var response = context.Response;
        if (path == "/welcome.html") response.Headers.Add("Set-Cookie", "session=cookie-secret-value; Path=/");
        response.StatusCode = body == null ? 404 : 200;
        response.ContentType = "text/html";
        var bytes = Encoding.UTF8.GetBytes(body ?? "missing");
        try { response.OutputStream.Write(bytes); }
        catch (HttpListenerException) { }
        response.Close();
    }

    // A script runs shortly after the load, so that the load itself is reported first.
    private static string Page(string text, string? afterLoad = null) =>
        $"<!doctype html><html><body><p>{text}</p>" +
        (afterLoad == null ? "" : $"<script>addEventListener('load', () => setTimeout(() => {{ {afterLoad}; }}, 100));</script>") +
        "</body></html>";

    public async ValueTask DisposeAsync()
    {
        listener.StopAndClose();
        await serving;
    }
}
