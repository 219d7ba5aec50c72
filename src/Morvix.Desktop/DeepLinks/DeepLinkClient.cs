/*
 * Connects to a running hub, over a named pipe on Windows and a Unix socket elsewhere, sends one
 * link and reads a one-byte answer. Connect returns null when nobody listens, which Send reports
 * as NoHub.
 */
using System.IO.Pipes;
using System.Net.Sockets;

namespace Morvix.Desktop.DeepLinks;

/// <summary>The second process's side of the channel.</summary>
internal static class DeepLinkClient
{
    public enum Outcome { NoHub, Taken, Refused }

    public static Outcome Send(string channel, string link, TimeSpan timeout)
    {
        // One time limit spans both sending the link and waiting for the answer.
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var stream = Connect(channel, timeout);
            if (stream == null) return Outcome.NoHub;
            try
            {
                LinkWire.SendAsync(stream, link, cancel.Token).GetAwaiter().GetResult();
                var answer = new byte[1];
                var read = stream.ReadAsync(answer, cancel.Token).AsTask().GetAwaiter().GetResult();
                // A read of 0 means the hub closed without answering, which counts as refused.
                return read == 1 && answer[0] == LinkWire.Taken ? Outcome.Taken : Outcome.Refused;
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The connection was made, so a hub exists; NoHub here would make ForwardIfRunning
                // let this process become a second one.
                return Outcome.Refused;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException or TimeoutException)
        {
            return Outcome.NoHub;
        }
    }

    public static bool IsListening(string socketPath)
    {
        using var stream = Connect(socketPath, TimeSpan.FromSeconds(1));
        return stream != null;
    }

    private static Stream? Connect(string channel, TimeSpan timeout)
    {
        if (OperatingSystem.IsWindows())
        {
            var pipe = new NamedPipeClientStream(".", channel, PipeDirection.InOut, PipeOptions.CurrentUserOnly);
            // The wait is capped at one second: a timeout of 5 s still gives 1000 ms.
            try { pipe.Connect((int)Math.Min(timeout.TotalMilliseconds, 1000)); }
            catch (TimeoutException) { pipe.Dispose(); return null; }
            return pipe;
        }
        if (!File.Exists(channel)) return null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // A socket file can outlast its process; connecting then fails and counts as nobody
        // listening.
        try { socket.Connect(new UnixDomainSocketEndPoint(channel)); }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
        return new NetworkStream(socket, ownsSocket: true);
    }
}
