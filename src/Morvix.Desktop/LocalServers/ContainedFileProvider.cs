using System.Collections.Concurrent;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Morvix.Desktop.LocalServers;

/// <summary>
/// The files of one folder, which can be swapped for another while requests are served. A file
/// whose real location (links followed) is outside the folder does not exist here; neither do
/// hidden and dot-named files (downloads in progress), nor folder listings.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider
{
    private const int MaxChecked = 4096;

    private volatile Served served;

    public ContainedFileProvider(string root) => served = Open(root);

    public string Root
    {
        get => served.Root;
        set => served = Open(value);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var now = served;
        if (now.Checked.TryGetValue(subpath, out var known)) return known;
        if (now.RealRoot == null) return new NotFoundFileInfo(subpath);
        var info = now.Files.GetFileInfo(subpath);
        if (!info.Exists || info.IsDirectory || info.PhysicalPath == null) return new NotFoundFileInfo(subpath);
        var relative = Path.GetRelativePath(now.Files.Root, info.PhysicalPath);
        if (RealPath.Walk(now.RealRoot, relative) is not { } real || !RealPath.IsWithin(now.RealRoot, real))
            return new NotFoundFileInfo(subpath);
        // Game files are only ever added (renamed into place), never changed: a file found stays valid
        // while this folder is served. Missing ones are looked up again, as a download may bring them.
        if (now.Checked.Count < MaxChecked) now.Checked.TryAdd(subpath, info);
        return info;
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private static Served Open(string root)
    {
        var full = Path.GetFullPath(root);
        // No watchers: nothing here asks for change notifications.
        return new Served(full, RealPath.Of(full), new PhysicalFileProvider(full) { UsePollingFileWatcher = false });
    }

    private sealed record Served(string Root, string? RealRoot, PhysicalFileProvider Files)
    {
        public ConcurrentDictionary<string, IFileInfo> Checked { get; } = new(StringComparer.Ordinal);
    }
}
