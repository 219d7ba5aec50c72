namespace Morvix.Server.Hosting;

/// <summary>
/// Tells, from the process's allocation counter sampled on a steady tick, when the server has gone quiet
/// with enough allocated since the last collection that the runtime would soon collect on its own.
/// </summary>
public sealed class QuietSpell(long allocatedBytes, int collections)
{
    /// <summary>Less than this allocated in a tick counts as quiet (timers and upkeep allocate a little).</summary>
    private const long QuietBytesPerTick = 64 * 1024;

    private const int QuietTicksNeeded = 2;
    private const long LeastThresholdBytes = 512L << 10;
    public const long FirstThresholdBytes = 8L << 20;

    private long previous = allocatedBytes;
    private long atLastCollection = allocatedBytes;
    private int collections = collections;
    private int quietTicks;

    /// <summary>How much must be allocated since the last collection before a quiet spell is used for one.</summary>
    public long ThresholdBytes { get; private set; } = FirstThresholdBytes;

    /// <summary>Takes one tick's reading; true when a collection is due now.</summary>
    public bool Sample(long allocatedBytes, int collections)
    {
        if (collections != this.collections)
        {
            // The runtime collected on its own, so its budget is at most what was allocated since the last
            // collection. Stay well under it: the budget goes on shrinking as the runtime adapts, and a
            // whole burst must fit in what is left.
            ThresholdBytes = Math.Clamp((allocatedBytes - atLastCollection) / 4, LeastThresholdBytes, ThresholdBytes);
            this.collections = collections;
            atLastCollection = allocatedBytes;
        }
        quietTicks = allocatedBytes - previous < QuietBytesPerTick ? quietTicks + 1 : 0;
        previous = allocatedBytes;
        return quietTicks >= QuietTicksNeeded && allocatedBytes - atLastCollection >= ThresholdBytes;
    }

    /// <summary>Notes the readings right after a collection this spell asked for.</summary>
    public void Collected(long allocatedBytes, int collections)
    {
        this.collections = collections;
        atLastCollection = previous = allocatedBytes;
        quietTicks = 0;
    }
}
