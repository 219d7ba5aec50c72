using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.Automation;

/// <summary>
/// A line-based JSON command channel on 127.0.0.1 for tests that drive the real window. A connection must
/// first send <c>{"command":"auth","key":"…"}</c> with the key the caller started the hub with; anything else,
/// or a wrong key, closes it. Commands run on the frame loop, between frames.
/// </summary>
internal sealed class AutomationServer : IDisposable
{
    public const int MinimumKeyLength = 16;
    private const int MaxLineLength = 64 * 1024;

    private readonly byte[] keyHash;
    private readonly ILogger log;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<(JsonObject Request, TaskCompletionSource<JsonObject> Reply)> queue = new();

    private AutomationServer(int port, string key, ILogger log)
    {
        keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        this.log = log;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>Starts the server when the options ask for it with a usable key; otherwise null.</summary>
    public static AutomationServer? StartIfAsked(DesktopOptions options, ILogger log)
    {
        if (options.AutomationPort is not { } port) return null;
        if (options.AutomationKey is not { Length: >= MinimumKeyLength } key)
        {
            log.LogError("Automation needs a key of at least {Length} characters (key file or {Variable}); it stays off",
                MinimumKeyLength, DesktopOptions.AutomationKeyVariable);
            return null;
        }
        try
        {
            var server = new AutomationServer(port, key, log);
            log.LogInformation("Automation listening on 127.0.0.1:{Port}", server.Port);
            return server;
        }
        catch (SocketException e)
        {
            log.LogError("Automation could not listen on 127.0.0.1:{Port}: {Reason}", port, e.Message);
            return null;
        }
    }

    /// <summary>Runs the commands that arrived since the last frame (frame loop thread).</summary>
    public void RunPending(AutomationCommands commands)
    {
        while (queue.TryDequeue(out var item)) commands.Execute(item.Request, item.Reply);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var authenticated = false;
            while (!stop.IsCancellationRequested && await ReadLine(stream) is { } line)
            {
                JsonObject reply;
                var request = Parse(line);
                if (request == null) reply = Error("not a JSON object");
                else if (!authenticated)
                {
                    authenticated = (string?)request["command"] == "auth" && KeyMatches((string?)request["key"]);
                    if (!authenticated)
                    {
                        log.LogWarning("Automation connection refused: missing or wrong key");
                        await Write(stream, Error("unauthorized"));
                        return;
                    }
                    reply = new JsonObject { ["ok"] = true };
                }
                else
                {
                    var done = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
                    queue.Enqueue((request, done));
                    reply = await done.Task.WaitAsync(TimeSpan.FromSeconds(30), stop.Token);
                }
                await Write(stream, reply);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or TimeoutException or SocketException)
        {
            log.LogInformation("Automation connection ended: {Reason}", e.Message);
        }
    }

    private bool KeyMatches(string? given) =>
        given != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), keyHash);

    private static JsonObject? Parse(string line)
    {
        try { return JsonNode.Parse(line) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    internal static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };

    private static async Task Write(NetworkStream stream, JsonObject reply)
    {
        var bytes = Encoding.UTF8.GetBytes(reply.ToJsonString() + "\n");
        await stream.WriteAsync(bytes);
    }

    // One line, at most MaxLineLength bytes; null at the end of the stream.
    private async Task<string?> ReadLine(NetworkStream stream)
    {
        var buffer = new List<byte>(256);
        var one = new byte[1];
        while (true)
        {
            var n = await stream.ReadAsync(one, stop.Token);
            if (n == 0) return buffer.Count > 0 ? Encoding.UTF8.GetString(buffer.ToArray()) : null;
            if (one[0] == (byte)'\n') return Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd('\r');
            if (buffer.Count >= MaxLineLength) throw new IOException("line too long");
            buffer.Add(one[0]);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
