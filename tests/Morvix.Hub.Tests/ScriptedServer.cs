/*
 * Runs Kestrel inside the test process and answers from queues that the test fills. StartAsync
 * builds and starts the app, Answer and Envelope append to a path's queue, and Handle records a
 * request before it takes the next answer from that queue. Requests arrive on server threads while
 * the test reads and scripts, so the shared state sits in concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Morvix.Hub.Tests;

/// <summary>
/// A real HTTP server on loopback that plays scripted answers per path, in order, and records
/// every request it got. An unscripted path answers HTTP 404.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Keys are paths without the leading slash and are matched with case, as Handle looks them up.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Scripted>> script = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();

    private ScriptedServer(WebApplication app) => this.app = app;

    /// <summary>The server root, ending in "/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Copies the queue, so a list already taken does not grow when more requests arrive.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. requests];

    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => [.. requests.Where(r => r.Path == path)];

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new ScriptedServer(app);
        app.Run(server.Handle);
        await app.StartAsync();
        // The chosen port is known only after the start, so the address is read here and not
        // earlier.
        server.BaseUrl = app.Urls.Single().TrimEnd('/') + "/";
        return server;
    }

    /// <summary>Queues an answer for a path ("api/ajax/get-user-details").</summary>
    /// <param name="cutAfter">Announce the whole body but close the connection after this many bytes of it.</param>
    public ScriptedServer Answer(string path, string body, int httpStatus = 200, Task? holdUntil = null, bool drop = false,
        int? cutAfter = null)
    {
        script.GetOrAdd(path, _ => new()).Enqueue(new Scripted(httpStatus, body, holdUntil, drop, cutAfter));
        return this;
    }

    /// <summary>Queues an envelope answered with HTTP 200.</summary>
    public ScriptedServer Envelope(string path, int statusCode, string? dataJson = null, string? message = null)
    {
        // Values go into the JSON unescaped: dataJson must be valid JSON, and message must not
        // need escaping. Status 7 with data [1] gives {"StatusCode":7,"Data":[1]}.
        var parts = new List<string> { $"\"StatusCode\":{statusCode}" };
        if (message != null) parts.Add($"\"StatusMessage\":\"{message}\"");
        if (dataJson != null) parts.Add($"\"Data\":{dataJson}");
        return Answer(path, "{" + string.Join(",", parts) + "}");
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value!.TrimStart('/');
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString())).ToList();
        // Recorded before any hold, drop or 404, so a test can see a request whose answer is still
        // pending.
        requests.Enqueue(new RecordedRequest(context.Request.Method, path, headers, body));

        if (!script.TryGetValue(path, out var queue) || !queue.TryDequeue(out var answer))
        {
            context.Response.StatusCode = 404;
            return;
        }
        // A client that gives up ends the wait through RequestAborted, even if the task never
        // completes.
        if (answer.HoldUntil != null) await answer.HoldUntil.WaitAsync(context.RequestAborted);
        if (answer.Drop)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = answer.HttpStatus;
        context.Response.ContentType = "application/json";
        if (answer.CutAfter is { } cut)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(answer.Body);
            // Announces the full length, so the client can tell that the shorter body is
            // incomplete.
            context.Response.ContentLength = bytes.Length;
            await context.Response.Body.WriteAsync(bytes.AsMemory(0, cut));
            // Pushes the partial body out before the abort; cut must not exceed the body's byte
            // count.
            await context.Response.Body.FlushAsync();
            context.Abort();
            return;
        }
        await context.Response.WriteAsync(answer.Body);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private sealed record Scripted(int HttpStatus, string Body, Task? HoldUntil, bool Drop, int? CutAfter);
}
