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
        var relative = Path.GetRelativePath(now.Files.Root, info.PhysicalPath);
        return RealPath.Walk(now.RealRoot, relative) is { } real && RealPath.IsWithin(now.RealRoot, real)
            ? info
            : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private static Served Open(string root)
    {
        var full = Path.GetFullPath(root);
        // No watchers: nothing here asks for change notifications.
        return new Served(full, RealPath.Of(full), new PhysicalFileProvider(full) { UsePollingFileWatcher = false });
    }

    private sealed record Served(string Root, string? RealRoot, PhysicalFileProvider Files);
}
