using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Morvix.Engine.Platform;

/// <summary>
/// Hands work from platform threads (a browser connection, a socket listener) to the engine's
/// main thread: <see cref="Post"/> from any thread; the frame loop runs the posted actions once a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly ILogger log;

    private MainThreadQueue(ILogger log) => this.log = log;

    /// <summary>
    /// The host's queue, made on first use (on the main thread): a surviving object drains it at
    /// the start of every frame.
    /// </summary>
    public static MainThreadQueue For(EngineHost host)
    {
        if (host.MainThreadQueue is { } existing) return existing;
        var queue = new MainThreadQueue(host.LoggerFactory.CreateLogger<MainThreadQueue>());
        host.MainThreadQueue = queue;
        var obj = host.CreateObject(nameof(MainThreadQueue));
        host.KeepAcrossScenes(obj);
        obj.AddBehaviour(new MainThreadPump(queue));
        return queue;
    }

    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { log.LogError(e, "A platform callback failed"); }
        }
    }
}
