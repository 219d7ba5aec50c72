using System.Collections.Concurrent;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Morvix.Desktop.LocalServers;

/// <summary>
/// The contents of a folder's small files, kept while their length and time of last change stay as
/// they were (the file is looked at on every request); larger files are read from disk each time.
/// </summary>
internal sealed class SmallFileCache
{
    public const int MaxFileBytes = 64 * 1024;
    public const long MaxTotalBytes = 16 * 1024 * 1024;

    private readonly ConcurrentDictionary<string, CachedFileInfo> files = new(RealPath.Comparer);
    private long totalBytes;

    /// <summary>What to serve for <paramref name="file"/>, a regular file just looked at.</summary>
    public IFileInfo Get(FileInfo file)
    {
        var length = file.Length;
        if (length > MaxFileBytes) return new PhysicalFileInfo(file);
        var modified = new DateTimeOffset(file.LastWriteTimeUtc);
        if (files.TryGetValue(file.FullName, out var known) && known.Length == length && known.LastModified == modified)
            return known;
        byte[] content;
        try { content = File.ReadAllBytes(file.FullName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new PhysicalFileInfo(file); }
        // Changed while it was read: served from disk until it holds still.
        if (content.Length != length) return new PhysicalFileInfo(file);
        var fresh = new CachedFileInfo(file.Name, modified, content);
        if (known != null && files.TryRemove(new(file.FullName, known))) Interlocked.Add(ref totalBytes, -known.Length);
        if (Interlocked.Add(ref totalBytes, length) <= MaxTotalBytes && files.TryAdd(file.FullName, fresh)) return fresh;
        Interlocked.Add(ref totalBytes, -length);
        return fresh;
    }
}
