using Microsoft.Extensions.FileProviders;

namespace Morvix.Desktop.LocalServers;

/// <summary>A file's contents held in memory, with the length and time of last change they were read at.</summary>
internal sealed class CachedFileInfo(string name, DateTimeOffset lastModified, byte[] content) : IFileInfo
{
    public bool Exists => true;

    public long Length => content.Length;

    public string? PhysicalPath => null;

    public string Name { get; } = name;

    public DateTimeOffset LastModified { get; } = lastModified;

    public bool IsDirectory => false;

    public Stream CreateReadStream() => new MemoryStream(content, writable: false);
}
