/*
 * Puts MathAnswerResumer under load from eight tasks and counts how often each callback ran.
 */
using Morvix.Server.Domain.MathRounds;

namespace Morvix.Server.Tests;

public sealed class MathAnswerResumerTests
{
    [Fact]
    public async Task Bursts_handed_over_from_many_threads_at_once_run_each_resume_exactly_once()
    {
        using var resumer = new MathAnswerResumer(threads: 4);
        // Eight senders, each handing over bursts of 1 to 10, so some bursts wake fewer threads than there are.
        var bursts = Enumerable.Range(0, 8).Select(sender => Enumerable.Range(0, 50).Select(burst => 1 + (sender + burst) % 10).ToList()).ToList();
        // Each sender's sizes add up to 275 (five times 1 to 10), so there are 2200 slots.
        var runs = new int[bursts.Sum(sizes => sizes.Sum())];
        using var left = new CountdownEvent(runs.Length);
        var next = 0;
        await Task.WhenAll(bursts.Select(sizes => Task.Run(() =>
        {
            foreach (var size in sizes)
            {
                // Add returns the new total, so taking size off gives the start of a range no
                // other sender holds: from 5, a burst of 3 gets 5 to 7.
                var first = Interlocked.Add(ref next, size) - size;
                resumer.Resume([.. Enumerable.Range(first, size).Select(i => (Action)(() =>
                {
                    // Counts before it signals, so the tally is complete when the wait ends.
                    Interlocked.Increment(ref runs[i]);
                    left.Signal();
                }))]);
            }
        })));

        Assert.True(left.Wait(TimeSpan.FromSeconds(10)), $"{left.CurrentCount} resumes never ran");
        Assert.All(runs, count => Assert.Equal(1, count));
    }
}
