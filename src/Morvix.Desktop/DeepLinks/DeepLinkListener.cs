using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.DeepLinks;

/// <summary>
/// The running hub's end of the channel: takes links from a second process of the same user and
/// raises <see cref="DeepLinkActivated"/> with each on the main thread.
/// </summary>
public sealed class DeepLinkListener : IDeepLinkSource, IDisposable
{
    private static readonly TimeSpan ReadTime = TimeSpan.FromSeconds(2);

    private readonly DeepLinkSettings settings;
    private readonly MainThreadQueue mainThread;
    private readonly ILogger log;
    private IDisposable? server;

    internal DeepLinkListener(DeepLinkSettings settings, MainThreadQueue mainThread, ILogger log)
    {
        this.settings = settings;
        this.mainThread = mainThread;
        this.log = log;
    }

    public event Action<string>? DeepLinkActivated;

    /// <summary>False when the channel could not be opened; the hub then runs without it.</summary>
    public bool IsListening => server != null;

    internal void Start()
    {
        var channel = settings.ResolveChannel();
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var pipe = new PipeLinkServer(channel, ReceiveAsync, log);
                pipe.Start();
                server = pipe;
            }
            else
            {
                var unix = new UnixLinkServer(channel, ReceiveAsync, log);
                unix.Start();
                server = unix;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            log.LogWarning("Deep links cannot reach this hub: {Reason}", e.Message);
        }
    }

    private async Task ReceiveAsync(Stream stream, CancellationToken stop)
    {
        using var time = CancellationTokenSource.CreateLinkedTokenSource(stop);
        time.CancelAfter(ReadTime);
        var link = await LinkWire.ReceiveAsync(stream, settings.MaxLinkLength, time.Token);
        if (!DeepLinkText.IsAppLink(link, settings.Scheme, settings.MaxLinkLength))
        {
            log.LogWarning("A text that is not a {Scheme} link was refused", settings.Scheme);
            return;
        }
        await stream.WriteAsync(new[] { LinkWire.Taken }, time.Token);
        log.LogInformation("Deep link handed over: {Link}", DeepLinkText.WithoutQuery(link!));
        mainThread.Post(() =>
        {
            // Only the login scene listens, and only while it is shown: a link at any other time signs nobody in.
            if (DeepLinkActivated is { } listeners) listeners(link!);
            else log.LogWarning("A deep link arrived while no sign-in screen is open; it was ignored: {Link}", DeepLinkText.WithoutQuery(link!));
        });
    }

    public void Dispose()
    {
        server?.Dispose();
        server = null;
    }
}
