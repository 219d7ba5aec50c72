using System.Diagnostics;
using System.Net.Sockets;
using Morvix.Desktop.Tests.Window;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// The real hub window with a session bus that takes connections and never answers, as a bus whose
/// keyring does not answer looks to the credential store: the window goes on drawing and the sign-in
/// buttons come once the store has been given up for the private file.
/// </summary>
public sealed class SilentCredentialStoreTests : IDisposable
{
    private const string GuestButton = "Canvas/LoginButtons/Card/GuestLoginButton";
    private readonly PrivateHubFolders folders = new();
    private readonly string busPath = Path.Combine(Path.GetTempPath(), $"morvix-silent-bus-{Guid.NewGuid():N}");
    private readonly Socket bus = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly List<Socket> held = [];

    public SilentCredentialStoreTests()
    {
        bus.Bind(new UnixDomainSocketEndPoint(busPath));
        bus.Listen(16);
        _ = HoldConnections();
    }

    // Takes every connection and says nothing: the store's first call waits for an answer that never comes.
    private async Task HoldConnections()
    {
        try
        {
            while (true)
            {
                var peer = await bus.AcceptAsync();
                lock (held) held.Add(peer);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    [WindowFact]
    public async Task The_window_keeps_drawing_while_the_store_does_not_answer_and_then_offers_the_buttons()
    {
        await using var hub = await WindowProcess.Start(["--base-url", "http://127.0.0.1:9/"], info =>
        {
            folders.ApplyTo(info);
            info.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + busPath;
        });

        var longestGap = TimeSpan.Zero;
        var time = Stopwatch.StartNew();
        var last = time.Elapsed;
        long firstDrawn = -1, lastDrawn = 0;
        var buttonsAt = TimeSpan.Zero;
        while (time.Elapsed < TimeSpan.FromSeconds(12) && buttonsAt == TimeSpan.Zero)
        {
            var frame = await hub.Client.Call("frame");
            var tree = await hub.Client.Call("tree");
            var now = time.Elapsed;
            if (now - last > longestGap) longestGap = now - last;
            last = now;
            lastDrawn = (long)frame["drawn"]!;
            if (firstDrawn < 0) firstDrawn = lastDrawn;
            if (tree["nodes"]!.AsArray().Any(n => (string?)n!["path"] == GuestButton && (bool?)n["interactive"] == true)) buttonsAt = now;
            await Task.Delay(100);
        }

        Assert.NotEqual(TimeSpan.Zero, buttonsAt);
        Assert.True(longestGap < TimeSpan.FromSeconds(1.5), $"the window stopped answering for {longestGap.TotalSeconds:0.0} s\n{hub.Output}");
        Assert.True(lastDrawn - firstDrawn > 30, $"only {lastDrawn - firstDrawn} frames drawn");
        Assert.Contains("No credential store can be reached (the credential store did not answer within 3 seconds)", hub.Output);
    }

    public void Dispose()
    {
        lock (held) foreach (var peer in held) peer.Dispose();
        bus.Dispose();
        File.Delete(busPath);
        folders.Dispose();
    }
}
