/*
 * EnterAsync finds or creates the entry for a name, counts the caller as a user, then waits on its
 * one-place semaphore; disposing the returned holder lets the next waiter in. The count covers
 * holder and waiters alike, and the last one out removes the entry. A holder that enters the same
 * name again waits for itself.
 */
namespace Morvix.Server.Ludo;

/// <summary>One asynchronous lock per name, dropped again when nobody holds or waits for it.</summary>
public sealed class KeyedLocks
{
    private readonly Lock sync = new();
    private readonly Dictionary<string, Entry> entries = [];

    public async Task<IDisposable> EnterAsync(string name, CancellationToken cancellationToken = default)
    {
        Entry entry;
        lock (sync)
        {
            if (!entries.TryGetValue(name, out entry!))
            {
                entry = new Entry();
                entries[name] = entry;
            }
            // Counted before waiting, so the entry cannot be removed and disposed between this
            // lock and the wait.
            entry.Users++;
        }
        try
        {
            await entry.Gate.WaitAsync(cancellationToken);
        }
        catch
        {
            // A cancelled wait never took the semaphore, so only the count is undone.
            Release(name, entry, entered: false);
            throw;
        }
        return new Holder(this, name, entry);
    }

    private void Release(string name, Entry entry, bool entered)
    {
        if (entered)
        {
            // Comes before the count drops, while this user still keeps the semaphore from being
            // disposed.
            entry.Gate.Release();
        }
        lock (sync)
        {
            if (--entry.Users == 0)
            {
                entries.Remove(name);
                entry.Gate.Dispose();
            }
        }
    }

    private sealed class Entry
    {
        public SemaphoreSlim Gate { get; } = new(1, 1);
        public int Users { get; set; }
    }

    private sealed class Holder(KeyedLocks owner, string name, Entry entry) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            // Only the first Dispose releases; a second would let two callers in at once.
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                owner.Release(name, entry, entered: true);
            }
        }
    }
}
