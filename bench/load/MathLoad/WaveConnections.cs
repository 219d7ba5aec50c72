using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// One kept-alive HTTP/1.1 connection per player. A wave writes every player's request, ready as
/// bytes beforehand, one after another, and times each from just before its write to the moment
/// the last byte of its response is read, so that building requests and parsing answers on this
/// side is not counted as the server's time.
/// </summary>
internal sealed class WaveConnections : IDisposable
{
    private readonly Socket[] sockets;
    private readonly string host;

    private WaveConnections(Socket[] sockets, string host)
    {
        this.sockets = sockets;
        this.host = host;
    }

    public static async Task<WaveConnections> OpenAsync(Uri server, int count)
    {
        var sockets = new Socket[count];
        for (var i = 0; i < count; i++)
        {
            sockets[i] = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await sockets[i].ConnectAsync(server.Host, server.Port);
        }
        return new WaveConnections(sockets, server.Authority);
    }

    public byte[] Post(string path, byte[] json) =>
        [.. Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/json\r\n" +
            $"Content-Length: {json.Length}\r\n\r\n"), .. json];

    public byte[] Get(string path) => Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {host}\r\n\r\n");

    /// <summary>Sends request i on connection i, all at once; each one's round trip in ms and its response body.</summary>
    public async Task<(double Milliseconds, byte[] Body)[]> SendAsync(IReadOnlyList<byte[]> requests)
    {
        var started = new long[requests.Count];
        // Every read is waiting before the first write, so no response waits for this side to look.
        var responses = Enumerable.Range(0, requests.Count).Select(i => ReadResponseAsync(sockets[i])).ToArray();
        for (var i = 0; i < requests.Count; i++)
        {
            started[i] = Stopwatch.GetTimestamp();
            sockets[i].Send(requests[i]);
        }
        var read = await Task.WhenAll(responses);
        return [.. read.Select((r, i) => (Stopwatch.GetElapsedTime(started[i], r.At).TotalMilliseconds, r.Body))];
    }

    private static async Task<(long At, byte[] Body)> ReadResponseAsync(Socket socket)
    {
        var buffer = new byte[16 * 1024];
        var filled = 0;
        while (true)
        {
            var count = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None);
            var at = Stopwatch.GetTimestamp();
            if (count == 0)
            {
                throw new IOException("The server closed the connection.");
            }
            filled += count;
            if (HttpResponseBytes.TryGetBody(buffer.AsSpan(0, filled)) is { } body)
            {
                return (at, body);
            }
            if (filled == buffer.Length)
            {
                throw new IOException("The response is larger than this client reads.");
            }
        }
    }

    public void Dispose()
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }
}
