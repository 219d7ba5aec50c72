namespace Morvix.Hub.Menu.Games;

/// <summary>How much of one download has arrived; written by the transport's thread, read by the frame loop.</summary>
public sealed class DownloadProgress
{
    private long received;
    private long length = -1;

    public void Report(long bytesReceived, long? announcedLength)
    {
        Interlocked.Exchange(ref length, announcedLength ?? -1);
        Interlocked.Exchange(ref received, bytesReceived);
    }

    /// <summary>The part received, 0 to 1; 0 while the length is unknown.</summary>
    public float Fraction
    {
        get
        {
            var total = Interlocked.Read(ref length);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0, 1) : 0;
        }
    }
}
