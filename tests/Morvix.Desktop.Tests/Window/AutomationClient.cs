using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Morvix.Desktop.Tests.Window;

/// <summary>Talks to the hub's automation port: one JSON object per line each way.</summary>
public sealed class AutomationClient : IDisposable
{
    private readonly TcpClient client;
    private readonly StreamReader reader;
    private readonly StreamWriter writer;

    private AutomationClient(TcpClient client)
    {
        this.client = client;
        var stream = client.GetStream();
        reader = new StreamReader(stream, Encoding.UTF8);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public static async Task<AutomationClient> Connect(int port)
    {
        var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        return new AutomationClient(client);
    }

    /// <summary>Sends a request; null when the hub closed the connection instead of answering.</summary>
    public Task<JsonObject?> Send(JsonObject request) => SendLine(request.ToJsonString());

    /// <summary>Sends one line as it is; the answer, or null when the hub closed the connection instead.</summary>
    public async Task<JsonObject?> SendLine(string text)
    {
        await writer.WriteLineAsync(text);
        var line = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return line == null ? null : JsonNode.Parse(line)!.AsObject();
    }

    /// <summary>The app's frame counters once it has stepped <paramref name="frames"/> frames past <paramref name="from"/>.</summary>
    public async Task<JsonObject> FramesAfter(JsonObject from, long frames)
    {
        var target = (long)from["frame"]! + frames;
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var now = await Call("frame");
            if ((long)now["frame"]! >= target) return now;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(15), "the engine stopped stepping");
            await Task.Delay(10);
        }
    }

    public async Task<JsonObject> Call(string command, JsonObject? args = null)
    {
        var request = args ?? [];
        request["command"] = command;
        var reply = await Send(request) ?? throw new IOException("The hub closed the connection.");
        Assert.True((bool?)reply["ok"], reply.ToJsonString());
        return reply;
    }

    /// <summary>True when the connection is closed by the other side.</summary>
    public async Task<bool> ClosedByPeer()
    {
        try { return await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)) == null; }
        catch (IOException) { return true; }
    }

    public void Dispose() => client.Dispose();
}
