/*
 * Accepts loopback connections, checks the key on each one's first line, then reads requests line
 * by line. Each request goes into a shared queue with a completion source; the frame loop drains
 * the queue through RunPending, and the connection's task waits for the result and writes it back.
 * Connections therefore never touch the UI themselves. One gate, shared by all connections, tracks
 * wrong keys and refusals, and one cancellation source ends the accept loop and the waits.
 */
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
/// first send <c>{"command":"auth","key":"…"}</c> with the key the caller started the hub with, within
/// <see cref="AutomationLimits.AuthTimeout"/>; anything else, or a wrong key, closes it (see
/// <see cref="AutomationGate"/> for repeated wrong keys). Commands run on the frame loop, between frames.
/// </summary>
internal sealed class AutomationServer : IDisposable
{
    public const int MinimumKeyLength = 16;
    private const int MaxLineLength = 64 * 1024;

    /// <summary>
    /// Only the hash is kept. Hashing both sides also gives the comparison inputs of equal length,
    /// whatever the client sends.
    /// </summary>
    private readonly byte[] keyHash;
    private readonly ILogger log;
    private readonly AutomationLimits limits;
    private readonly TimeProvider clock;
    private readonly AutomationGate gate;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<(JsonObject Request, TaskCompletionSource<JsonObject> Reply)> queue = new();

    private AutomationServer(int port, string key, ILogger log, AutomationLimits limits, TimeProvider clock)
    {
        keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        this.log = log;
        this.limits = limits;
        this.clock = clock;
        gate = new AutomationGate(limits, clock, log);
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // With port 0 the system picks a free port, so the real number is read back after the
        // listener starts.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started last because the loop uses the fields set above. It is not awaited, so the
        // constructor returns while it runs.
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>Starts the server when the options ask for it with a usable key; otherwise null.</summary>
    public static AutomationServer? StartIfAsked(DesktopOptions options, ILogger log, AutomationLimits? limits = null,
        TimeProvider? clock = null)
    {
        if (options.AutomationPort is not { } port) return null;
        // A key of 15 characters is refused and one of 16 accepted. A null key fails the same
        // pattern.
        if (options.AutomationKey is not { Length: >= MinimumKeyLength } key)
        {
            log.LogError("Automation needs a key of at least {Length} characters (key file or {Variable}); it stays off",
                MinimumKeyLength, DesktopOptions.AutomationKeyVariable);
            return null;
        }
        try
        {
            var server = new AutomationServer(port, key, log, limits ?? new AutomationLimits(), clock ?? TimeProvider.System);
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
            // Cancellation at shutdown arrives here as an exception too. Leaving the loop stops
            // new connections; those already accepted run on in their own tasks.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    /// <summary>
    /// A connection handles one request at a time: the next line is read only after the reply is
    /// written, so replies keep the order of requests.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            if (!await Authenticate(stream)) return;
            while (!stop.IsCancellationRequested && await ReadLine(stream, stop.Token) is { } line)
            {
                JsonObject reply;
                if (Parse(line) is not { } request) reply = Error("not a JSON object");
                else
                {
                    // Without this option, completing the reply could run the rest of this method,
                    // socket write included, on the frame loop's thread.
                    var done = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
                    queue.Enqueue((request, done));
                    // After 30 seconds the timeout ends the connection, but the request stays
                    // queued and may still run; its late result is then read by nobody.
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

    // The first line, in time, must be an auth request with the right key; otherwise the connection closes.
    private async Task<bool> Authenticate(NetworkStream stream)
    {
        string? line;
        using (var time = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            time.CancelAfter(limits.AuthTimeout);
            // The linked token fires for the time limit and for shutdown alike. The filter below
            // counts only the time limit as a refusal; shutdown passes on to Serve.
            try { line = await ReadLine(stream, time.Token); }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                gate.Refused("no auth request in time");
                return false;
            }
            catch (IOException)
            {
                // An overlong first line and a broken read both end here, and the client gets no
                // answer.
                gate.Refused("the first line is not an auth request");
                return false;
            }
        }
        // A client that closes without sending a byte is not counted as a refusal.
        if (line == null) return false;

        var request = Parse(line);
        if (request == null || TextOf(request, "command") != "auth" || TextOf(request, "key") is not { } key)
            return await Refuse(stream, "the first line is not an auth request", TimeSpan.Zero);
        // Checked before the key is compared, so during a lockout the right key is refused as
        // well, and further attempts do not add to the failure count.
        if (gate.IsLocked) return await Refuse(stream, "locked after repeated wrong keys", TimeSpan.Zero);
        // WrongKey records the failure and returns the delay. With the default limits the answers
        // wait 250 ms, 500 ms, 1 s, 2 s, then 4 s from the fifth on, and the tenth in a row starts
        // the lockout.
        if (!KeyMatches(key)) return await Refuse(stream, "wrong key", gate.WrongKey());
        gate.RightKey();
        await Write(stream, new JsonObject { ["ok"] = true });
        return true;
    }

    /// <summary>
    /// The client is told only "unauthorized"; the reason goes to the gate's log. The result is
    /// always false, so Authenticate can return it directly.
    /// </summary>
    private async Task<bool> Refuse(NetworkStream stream, string reason, TimeSpan delay)
    {
        gate.Refused(reason);
        if (delay > TimeSpan.Zero) await Task.Delay(delay, clock, stop.Token);
        await Write(stream, Error("unauthorized"));
        return false;
    }

    private static string? TextOf(JsonObject request, string name) =>
        request[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private bool KeyMatches(string given) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), keyHash);

    /// <summary>
    /// Valid JSON that is not an object, such as [1], gives null just as malformed text does.
    /// </summary>
    private static JsonObject? Parse(string line)
    {
        try { return JsonNode.Parse(line) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    internal static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };

    private static async Task Write(NetworkStream stream, JsonObject reply)
    {
        // Line breaks inside strings are escaped in JSON, so the only raw newline is the one that
        // ends the reply.
        var bytes = Encoding.UTF8.GetBytes(reply.ToJsonString() + "\n");
        await stream.WriteAsync(bytes);
    }

    // One line, at most MaxLineLength bytes; null at the end of the stream.
    private static async Task<string?> ReadLine(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new List<byte>(256);
        // Reading single bytes keeps this call from taking any of the next line, which would be
        // lost because the buffer does not outlive the call.
        var one = new byte[1];
        while (true)
        {
            var n = await stream.ReadAsync(one, cancel);
            // A last line without a newline still counts as a line.
            if (n == 0) return buffer.Count > 0 ? Encoding.UTF8.GetString(buffer.ToArray()) : null;
            if (one[0] == (byte)'\n') return Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd('\r');
            // Tested before adding, so 65,536 bytes pass and one more throws.
            if (buffer.Count >= MaxLineLength) throw new IOException("line too long");
            buffer.Add(one[0]);
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so the loops see the stop before the listener closes.
        stop.Cancel();
        listener.Stop();
        gate.Flush();
    }
}
