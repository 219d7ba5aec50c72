/*
 * Measures successes per second with one task per worker, each awaiting its operation before
 * starting another, either until a time is up or until a list is used up.
 */
using System.Diagnostics;

/// <summary>Runs workers for a fixed time and counts their successful operations.</summary>
public static class Timed
{
    public static async Task<double> RateAsync(int workers, TimeSpan duration, Func<int, Task<bool>> operation)
    {
        long done = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            while (clock.Elapsed < duration)
            {
                if (await operation(w))
                {
                    Interlocked.Increment(ref done);
                }
            }
        })));
        // Operations begun before the deadline still finish and count, so the divisor is the real
        // time: 1,000 in 5.2 s is 192/s, not 200.
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Runs every item once across the workers; the rate of successes over the whole run.</summary>
    public static async Task<double> DrainAsync<T>(int workers, IReadOnlyList<T> items, Func<T, Task<bool>> operation)
    {
        long done = 0;
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(async () =>
        {
            int i;
            // Increment returns the new value, so from -1 the first worker gets item 0 and no
            // index is handed out twice.
            while ((i = Interlocked.Increment(ref next)) < items.Count)
            {
                if (await operation(items[i]))
                {
                    Interlocked.Increment(ref done);
                }
            }
        })));
        return done / clock.Elapsed.TotalSeconds;
    }
}
