using System.Collections.Concurrent;

namespace Morvix.Server.Domain.Redeem;

/// <summary>
/// This instance's side of the redeem guess limit: a flood of guesses queues here, in memory, instead
/// of each holding a database connection, and a key found full is refused without the database until
/// its oldest counted check leaves the hour. The counts themselves stay in the database.
/// </summary>
public sealed class RedeemAttemptGate : IDisposable
{
    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, DateTime> fullUntil = new(StringComparer.Ordinal);

    public SemaphoreSlim Turn { get; } = new(1, 1);

    public bool IsKnownFull(IEnumerable<string> keys, DateTime now) =>
        keys.Any(key => fullUntil.TryGetValue(key, out var until) && until > now);

    public void MarkFull(string key, DateTime until)
    {
        if (fullUntil.Count >= MaxRemembered)
        {
            fullUntil.Clear();
        }
        fullUntil[key] = until;
    }

    public void Forget(IEnumerable<string> keys)
    {
        foreach (var key in keys)
        {
            fullUntil.TryRemove(key, out _);
        }
    }

    public void Dispose() => Turn.Dispose();
}
