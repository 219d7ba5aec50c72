using System.Collections.Concurrent;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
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
    private const FileAttributes Refused = FileAttributes.Directory | FileAttributes.Hidden | FileAttributes.System;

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
        if (!now.Places.TryGetValue(subpath, out var place))
        {
            // The file provider decides once which file a request path names (no escape upwards,
            // no dot-named file); only what is on disk there is looked at again on every request.
            var found = now.Files.GetFileInfo(subpath);
            if (!found.Exists || found.IsDirectory || found.PhysicalPath == null) return new NotFoundFileInfo(subpath);
            place = new Place(found.PhysicalPath, RealPath.FoldersBetween(now.Root, found.PhysicalPath));
            if (now.Places.Count < MaxRemembered) now.Places.TryAdd(subpath, place);
        }
        var file = new FileInfo(place.Path);
        var attributes = file.Attributes;
        if ((int)attributes == -1 || (attributes & Refused) != 0) return new NotFoundFileInfo(subpath);
        // A file or folder on the way can be swapped for a link at any time, so this is looked at on
        // every request: with no link on the way the file is where its path says, inside the folder.
        var linked = (attributes & FileAttributes.ReparsePoint) != 0 || !RealPath.NoneIsLink(place.Folders);
        if (!linked) return now.Contents.Get(file);
        return IsWithinRealRoot(now, place.Path) ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private static bool IsWithinRealRoot(Served now, string path) =>
        RealPath.Walk(now.RealRoot!, Path.GetRelativePath(now.Root, path)) is { } real && RealPath.IsWithin(now.RealRoot!, real);

    private static Served Open(string root)
    {
        var full = Path.GetFullPath(root);
        // No watchers: nothing here asks for change notifications.
        return new Served(full, RealPath.Of(full), new PhysicalFileProvider(full) { UsePollingFileWatcher = false });
    }

    /// <summary>Where a request path leads: the file's path and the folders on the way below the root.</summary>
    private sealed record Place(string Path, string[] Folders);

    private sealed record Served(string Root, string? RealRoot, PhysicalFileProvider Files)
    {
        public ConcurrentDictionary<string, Place> Places { get; } = new(StringComparer.Ordinal);

        public SmallFileCache Contents { get; } = new();
    }
}
