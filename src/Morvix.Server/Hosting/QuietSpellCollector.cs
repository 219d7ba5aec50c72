namespace Morvix.Server.Hosting;

/// <summary>
/// Collects the young generations while the server is idle. Requests often come in bursts (every player
/// of a round answering at once); the runtime collects when its budget runs out, which is in the middle
/// of a burst, and every request of it then waits for the pause. Collected in the quiet spell after a burst
/// instead, the pause is as long but nobody waits. Under steady load no spell comes and the runtime collects
/// as usual.
/// </summary>
public sealed class QuietSpellCollector : BackgroundService
{
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(20);

    // The counters are the process's own: one collector per process, however many servers it hosts.
    private static int running;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (Interlocked.Exchange(ref running, 1) == 1)
        {
            return;
        }
        try
        {
            // Runtime upkeep follows the wall clock, not the business clock tests may hold still.
            using var timer = new PeriodicTimer(Tick);
            var spell = new QuietSpell(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0));
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                if (spell.Sample(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0)))
                {
                    // Gen1 too: what a burst left is dead by now, and a gen1 the runtime started would
                    // fall in a burst again.
                    GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
                    spell.Collected(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0));
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }
}
