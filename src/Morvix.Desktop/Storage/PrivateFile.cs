namespace Morvix.Desktop.Storage;

/// <summary>
/// Files readable and writable only by the current user, replaced atomically: the new content goes
/// to a temporary file that is flushed to disk and then renamed over the old one, so a crash or a
/// kill at any moment leaves either the old or the new content.
/// </summary>
public static class PrivateFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnly | UnixFileMode.UserExecute;

    public static void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        CreatePrivateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        // A temporary file left by an earlier kill may carry other permissions: start afresh.
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Creates the folder (and its parents) if needed; a folder it creates is private to the user.</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UserOnlyFolder);
    }

    /// <summary>Moves a damaged file aside (next to it, stamped with the time) and returns the new path.</summary>
    public static string MoveAside(string path, DateTimeOffset now)
    {
        var aside = $"{path}.damaged-{now:yyyyMMddTHHmmssfff}";
        File.Move(path, aside, overwrite: true);
        return aside;
    }
}
