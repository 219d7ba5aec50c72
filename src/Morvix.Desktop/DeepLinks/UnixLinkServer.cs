/*
 * Takes deep-link connections on a Unix socket file. Start prepares the folder, binds and listens,
 * and throws to its caller when one of these steps fails. AcceptLoop then runs in the background
 * and passes one peer at a time to the receive callback. Dispose ends the loop through the shared
 * token and removes the socket file.
 */
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Os;

namespace Morvix.Desktop.DeepLinks;

/// <summary>
/// Listens on a Unix socket in a folder only the user can enter (0700), the socket itself 0600,
/// and talks only to processes of the same user (checked on every connection).
/// </summary>
internal sealed class UnixLinkServer(string path, Func<Stream, CancellationToken, Task> receive, ILogger log) : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly CancellationTokenSource stop = new();
    private Socket? listener;

    public void Start()
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder, Private);
        // Fails unless the folder is ours, so a folder someone else prepared is never used.
        File.SetUnixFileMode(folder, Private);
        if (File.Exists(path))
        {
            if (DeepLinkClient.IsListening(path)) throw new IOException("Another hub already listens for deep links.");
            // A socket file left by a hub that ended without Dispose would make Bind fail, even
            // with nobody listening on it.
            File.Delete(path);
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        socket.Listen(8);
        listener = socket;
        _ = Task.Run(() => AcceptLoop(socket));
    }

    private async Task AcceptLoop(Socket socket)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket peer;
            try { peer = await socket.AcceptAsync(stop.Token); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (SocketException e)
            {
                log.LogWarning("The deep-link channel stopped: {Reason}", e.Message);
                return;
            }
            // The stream owns the peer, so leaving this pass closes the connection, also on the
            // refusal below.
            using var stream = new NetworkStream(peer, ownsSocket: true);
            var user = PeerCredentials.UserOf(peer);
            if (user != UnixUser.EffectiveId)
            {
                log.LogWarning("A deep link from another user ({User}) was refused", user?.ToString() ?? "unknown");
                continue;
            }
            // Awaited before the next accept, so a silent peer holds up the others until the
            // callback's time limit, 2 seconds in DeepLinkListener; that cancellation is caught
            // here and the loop goes on.
            try { await receive(stream, stop.Token); }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                log.LogDebug(e, "A deep-link connection failed");
            }
        }
    }

    public void Dispose()
    {
        // Cancelled first, so that AcceptLoop sees a requested stop when its accept fails and
        // returns without a warning.
        stop.Cancel();
        listener?.Dispose();
        try { File.Delete(path); }
        catch (IOException) { }
    }
}
