using System.Runtime;

/// <summary>
/// Keeps this client's own garbage collector from pausing it while a wave is in flight: such a
/// pause would be counted as the server's latency. The collection is done just before the wave.
/// </summary>
internal sealed class ClientGcPause : IDisposable
{
    // Far above what one wave of this client allocates (a few MB for 200 answers).
    private const long WaveBudget = 64 * 1024 * 1024;

    private ClientGcPause()
    {
    }

    public static ClientGcPause Hold()
    {
        GC.Collect();
        GC.TryStartNoGCRegion(WaveBudget);
        return new ClientGcPause();
    }

    public void Dispose()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }
}
