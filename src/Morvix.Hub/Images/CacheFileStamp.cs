namespace Morvix.Hub.Images;

/// <summary>Which version of a cache file a decoded picture came from: a rewritten file has another stamp.</summary>
public readonly record struct CacheFileStamp(long Length, DateTime LastWriteUtc)
{
    /// <summary>The stamp of the file now, or null when there is none (one status call, no read).</summary>
    public static CacheFileStamp? Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new CacheFileStamp(info.Length, info.LastWriteTimeUtc) : null;
    }
}
