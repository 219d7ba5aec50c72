using System.Collections.Concurrent;

namespace Morvix.Server.Ludo;

/// <summary>One timer per match on the server's clock, calling back when the match's next step is due.</summary>
public sealed class MatchTimers(TimeProvider time) : IDisposable
{
    private readonly ConcurrentDictionary<string, ITimer> timers = new();

    /// <summary>Calls <paramref name="due"/> with the match id at <paramref name="at"/> (at once if that has passed), replacing any earlier call.</summary>
    public void Schedule(string matchId, DateTimeOffset at, Func<string, Task> due)
    {
        var delay = at - time.GetUtcNow();
        if (delay <= TimeSpan.Zero)
        {
            Cancel(matchId);
            _ = Task.Run(() => due(matchId));
            return;
        }
        var timer = timers.GetOrAdd(matchId, id => time.CreateTimer(_ => _ = due(id), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    public void Cancel(string matchId)
    {
        if (timers.TryRemove(matchId, out var timer))
        {
            timer.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var id in timers.Keys)
        {
            Cancel(id);
        }
    }
}
