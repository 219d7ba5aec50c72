/*
 * Drives QuietSpell with made-up figures to pin down when it calls for a garbage collection:
 * enough memory allocated since the last one, then two quiet ticks in a row. Each Sample call
 * stands for one tick and takes running totals of bytes and collections. The scripted test notes
 * the ticks that answer true; the other also reports a collection through Collected and checks how
 * the count goes on from there.
 */
using Morvix.Server.Hosting;

namespace Morvix.Server.Tests;

public sealed class QuietSpellTests
{
    private const long Mb = 1 << 20;
    private const long Busy = 1 * Mb;
    private const long Idle = 1024;

    // Each step is what one tick allocated, and whether the runtime collected on its own in it.
    public static TheoryData<string, (long Bytes, bool RuntimeCollected)[], int[]> Scripts => new()
    {
        { "a burst past the threshold, then quiet: due on the second quiet tick", [.. Ticks(9, Busy), (Idle, false), (Idle, false), (Idle, false)], [10, 11] },
        { "quiet with too little allocated", [.. Ticks(7, Busy), .. Ticks(5, Idle)], [] },
        { "a burst that never lets up", [.. Ticks(30, Busy)], [] },
        { "one quiet tick in a burst is not a spell", [.. Ticks(9, Busy), (Idle, false), (Busy, false), (Idle, false)], [] },
        { "a collection of the runtime's own restarts the count", [.. Ticks(8, Busy), (Busy, true), .. Ticks(2, Idle)], [] },
        // The runtime collected after 6 MB: from then on 1.5 MB suffice.
        { "the runtime's budget lowers the threshold to a quarter of it", [.. Ticks(5, Busy), (Busy, true), (Busy, false), (Busy / 2, false), .. Ticks(2, Idle)], [9] },
        { "but never under 512 KB", [(Busy / 4, true), .. Ticks(2, Idle), (Busy / 4, false), .. Ticks(2, Idle), (Busy / 4, false), .. Ticks(2, Idle)], [8] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Says_when_a_collection_is_due(string script, (long Bytes, bool RuntimeCollected)[] ticks, int[] dueAt)
    {
        var spell = new QuietSpell(0, 0);
        long allocated = 0;
        var collections = 0;
        var due = new List<int>();
        for (var tick = 0; tick < ticks.Length; tick++)
        {
            // Scripts give amounts per tick while Sample takes totals since the start, so both are
            // summed up here.
            allocated += ticks[tick].Bytes;
            collections += ticks[tick].RuntimeCollected ? 1 : 0;
            if (spell.Sample(allocated, collections))
            {
                // Collected is not called in this loop, so a due spell stays due: busy ticks 0 to
                // 8 and quiet ticks 9 to 11 give 10 and 11.
                due.Add(tick);
            }
        }
        Assert.True(dueAt.SequenceEqual(due), $"{script}: due at [{string.Join(", ", due)}]");
    }

    [Fact]
    public void Its_own_collection_restarts_the_count_but_keeps_the_threshold()
    {
        var spell = new QuietSpell(0, 0);
        Assert.False(spell.Sample(9 * Mb, 0));
        Assert.False(spell.Sample(9 * Mb, 0));
        Assert.True(spell.Sample(9 * Mb, 0));
        spell.Collected(9 * Mb, 1);

        Assert.False(spell.Sample(9 * Mb, 1));
        Assert.False(spell.Sample(9 * Mb, 1));
        // Only bytes since the collection at 9 MB count. This total is 7 MB on and the next 8 MB
        // on, and two samples without growth must still follow before one is due.
        Assert.False(spell.Sample(16 * Mb, 1));
        Assert.False(spell.Sample(17 * Mb, 1));
        Assert.False(spell.Sample(17 * Mb, 1));
        Assert.True(spell.Sample(17 * Mb, 1));
        Assert.Equal(QuietSpell.FirstThresholdBytes, spell.ThresholdBytes);
    }

    private static IEnumerable<(long, bool)> Ticks(int count, long bytes) => Enumerable.Repeat((bytes, false), count);
}
