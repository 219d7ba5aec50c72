using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

/// <summary>
/// A connection's WebSocket that notes when a roll or move invocation leaves for the socket and when the
/// next invocation answer comes off it, so the answer time leaves out the load's own queueing on both
/// sides (its send loop waiting for a thread, the answer waiting to be dispatched to the caller).
/// One invocation at a time per connection, as the scripted player makes them.
/// </summary>
public sealed class WireTimedWebSocket(ClientWebSocket inner) : WebSocket
{
    private static readonly byte[] Roll = Encoding.UTF8.GetBytes("\"target\":\"Roll\"");
    private static readonly byte[] Move = Encoding.UTF8.GetBytes("\"target\":\"Move\"");
    private static readonly byte[] Completion = Encoding.UTF8.GetBytes("{\"type\":3,\"invocationId\"");

    private long sentAt;
    private long answeredAt;

    /// <summary>The last action's time on the wire, from its send to its answer's arrival; null when either was not seen.</summary>
    public TimeSpan? TakeLastAnswerTime()
    {
        var sent = Interlocked.Exchange(ref sentAt, 0);
        var answered = Interlocked.Exchange(ref answeredAt, 0);
        return sent == 0 || answered < sent ? null : Stopwatch.GetElapsedTime(sent, answered);
    }

    public static async ValueTask<WebSocket> ConnectAsync(Uri uri, Action<WireTimedWebSocket> created, CancellationToken cancellationToken)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(uri, cancellationToken);
        var timed = new WireTimedWebSocket(socket);
        created(timed);
        return timed;
    }

    public override async ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken)
    {
        if (buffer.Span.IndexOf(Roll) >= 0 || buffer.Span.IndexOf(Move) >= 0)
        {
            Volatile.Write(ref sentAt, Stopwatch.GetTimestamp());
        }
        await inner.SendAsync(buffer, messageType, endOfMessage, cancellationToken);
    }

    public override async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken)
    {
        var result = await inner.ReceiveAsync(buffer, cancellationToken);
        var now = Stopwatch.GetTimestamp();
        if (Volatile.Read(ref sentAt) != 0 && buffer.Span[..result.Count].IndexOf(Completion) >= 0)
        {
            Volatile.Write(ref answeredAt, now);
        }
        return result;
    }

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken) => SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
    {
        var result = await ReceiveAsync(buffer.AsMemory(), cancellationToken);
        return new WebSocketReceiveResult(result.Count, result.MessageType, result.EndOfMessage, inner.CloseStatus, inner.CloseStatusDescription);
    }

    public override WebSocketCloseStatus? CloseStatus => inner.CloseStatus;
    public override string? CloseStatusDescription => inner.CloseStatusDescription;
    public override WebSocketState State => inner.State;
    public override string? SubProtocol => inner.SubProtocol;
    public override void Abort() => inner.Abort();

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        inner.CloseAsync(closeStatus, statusDescription, cancellationToken);

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        inner.CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

    public override void Dispose() => inner.Dispose();
}
