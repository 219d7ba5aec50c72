/*
 * StartAsync binds a listener to a probed port, and the constructor starts the ServeAll loop,
 * which hands every accepted context to a Serve task of its own. Serve records the request and
 * then takes the next answer from the queue of its path. Tests call Answer and read Requests while
 * those tasks run, which is why the shared collections are concurrent. An answer has to be queued
 * before the request that needs it is sent.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvix.Desktop.Tests.Platform;

/// <summary>
/// A real HTTP server on loopback that plays scripted answers per path, in order, and records every
/// request it got. An unscripted path answers HTTP 404. (HttpListener rather than Kestrel, for the
/// reason given on <see cref="WebView.TestPages"/>.)
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Scripted>> script = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly Task serving;

    private ScriptedServer(HttpListener listener, string baseUrl)
    {
        this.listener = listener;
        BaseUrl = baseUrl;
        // The listener must be started already: ServeAll checks IsListening first and would
        // otherwise end at once.
        serving = Task.Run(ServeAll);
    }

    /// <summary>The server root, ending in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// A copy taken at the time of the call, so requests that arrive later do not show up in it.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. requests];

    public static Task<ScriptedServer> StartAsync()
    {
        // HttpListener cannot take port 0: a free port is probed, and another one tried if it was taken meanwhile.
        for (var attempt = 0; ; attempt++)
        {
            // A failed listener is closed below, so each attempt needs a new one. Attempts 0 to 4
            // are retried; a failure at attempt 5, the sixth, reaches the caller.
            var listener = new HttpListener();
            var baseUrl = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Add(baseUrl);
            try
            {
                listener.Start();
                return Task.FromResult(new ScriptedServer(listener, baseUrl));
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    /// <summary>Queues an answer for a path.</summary>
    public ScriptedServer Answer(string path, string body, int httpStatus = 200, Task? holdUntil = null)
    {
        // Each call adds one answer that is used once: two calls serve two requests, and a third
        // gets 404. The path must match what Serve looks up, without leading slash or query.
        script.GetOrAdd(path, _ => new()).Enqueue(new Scripted(httpStatus, body, holdUntil));
        return this;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The real port is known only after Start. Leaving the method disposes the probe and frees
        // the port for the HttpListener.
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAll()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw. Returning here lets the serving
            // task complete normally, so that DisposeAsync can await it without an exception.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so an answer that is being held does not keep other requests from being
            // accepted.
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var request = context.Request;
        // A request for "/x?player_id=1" is looked up and recorded as "x".
        var path = request.Url!.AbsolutePath.TrimStart('/');
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
        {
            var headers = request.Headers.AllKeys.Select(k => new KeyValuePair<string, string>(k!, request.Headers[k] ?? "")).ToList();
            // Recorded before anything is answered, so a client that has its response will find
            // its request in Requests.
            requests.Enqueue(new RecordedRequest(request.HttpMethod, path, headers, await reader.ReadToEndAsync()));
        }
        var response = context.Response;
        try
        {
            // A path whose answers are used up is treated like one never scripted. The return
            // still passes through the finally block, which closes the response and so sends the
            // 404.
            if (!script.TryGetValue(path, out var queue) || !queue.TryDequeue(out var answer))
            {
                response.StatusCode = 404;
                return;
            }
            if (answer.HoldUntil != null) await answer.HoldUntil;
            response.StatusCode = answer.HttpStatus;
            response.ContentType = "application/json";
            await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(answer.Body));
        }
        catch (HttpListenerException) { }
        finally
        {
            // Closing completes the response for the client. It can fail when the client has
            // already given up, as after a timeout, and that must not hide the test's result.
            try { response.Close(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Must come before the await, since the serving loop ends only when the listener stops.
        // Serve tasks still running are not waited for.
        listener.StopAndClose();
        await serving;
    }

    private sealed record Scripted(int HttpStatus, string Body, Task? HoldUntil);
}
