using Microsoft.Extensions.Logging;
using Morvix.Engine;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.DeepLinks;

/// <summary>
/// Deep links between hub processes of one user. In Main, before anything else:
/// <code>
/// if (DeepLinkChannel.ForwardIfRunning(args, settings)) return; // a hub runs and has the link
/// args = DeepLinkChannel.WithoutLinks(args, settings);          // the hub does not read its launch link
/// ...
/// DeepLinkChannel.Start(host, settings);                        // this hub now hears later links
/// </code>
/// </summary>
public static class DeepLinkChannel
{
    /// <summary>
    /// When <paramref name="args"/> hold a link of the app's scheme and a hub of this user is running,
    /// hands the link to it and returns true: this process should then exit. False otherwise
    /// (no link, or no hub: this process becomes the hub, which does not read its launch link).
    /// </summary>
    public static bool ForwardIfRunning(string[] args, DeepLinkSettings settings)
    {
        var link = args.FirstOrDefault(a => DeepLinkText.IsAppLink(a, settings.Scheme, settings.MaxLinkLength));
        if (link == null) return false;
        return DeepLinkClient.Send(settings.ResolveChannel(), link, settings.ForwardTimeout) != DeepLinkClient.Outcome.NoHub;
    }

    /// <summary>The arguments less the app's links, for the option parsers of a hub started by a link.</summary>
    public static string[] WithoutLinks(string[] args, DeepLinkSettings settings) =>
        [.. args.Where(a => !DeepLinkText.IsAppLink(a, settings.Scheme, settings.MaxLinkLength))];

    /// <summary>
    /// Opens this hub's end of the channel and registers it as <see cref="IDeepLinkSource"/> in the
    /// host's services; it closes when the host quits. Call on the main thread.
    /// </summary>
    public static DeepLinkListener Start(EngineHost host, DeepLinkSettings settings)
    {
        var listener = new DeepLinkListener(settings, MainThreadQueue.For(host), host.LoggerFactory.CreateLogger<DeepLinkListener>());
        listener.Start();
        host.Services.Add<IDeepLinkSource>(listener);
        host.QuitRequested += listener.Dispose;
        return listener;
    }
}
