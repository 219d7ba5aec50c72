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
    private const int MaxRemembered = 4096;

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
        if (now.RealRoot == null) return new NotFoundFileInfo(subpath);
        var info = now.Files.GetFileInfo(subpath);
        if (!info.Exists || info.IsDirectory || info.PhysicalPath == null) return new NotFoundFileInfo(subpath);
        return IsContained(now, info.PhysicalPath) ? info : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    // Checked on every request, as a file or folder on the way can be swapped for a link at any time:
    // with no link on the way the file is where its path says, which the file provider keeps inside
    // the folder, so only paths through a link need the full walk.
    private static bool IsContained(Served now, string physicalPath)
    {
        if (!now.Steps.TryGetValue(physicalPath, out var steps))
        {
            steps = RealPath.Steps(now.Root, physicalPath);
            if (now.Steps.Count < MaxRemembered) now.Steps.TryAdd(physicalPath, steps);
        }
        if (RealPath.NoneIsLink(steps)) return true;
        var relative = Path.GetRelativePath(now.Root, physicalPath);
        return RealPath.Walk(now.RealRoot!, relative) is { } real && RealPath.IsWithin(now.RealRoot!, real);
    }

    private static Served Open(string root)
    {
        var full = Path.GetFullPath(root);
        // No watchers: nothing here asks for change notifications.
        return new Served(full, RealPath.Of(full), new PhysicalFileProvider(full) { UsePollingFileWatcher = false });
    }

    private sealed record Served(string Root, string? RealRoot, PhysicalFileProvider Files)
    {
        /// <summary>Per file path, the paths of the folders and the file below the root (text only, no file state).</summary>
        public ConcurrentDictionary<string, string[]> Steps { get; } = new(RealPath.Comparer);
    }
}
