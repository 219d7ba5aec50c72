namespace Morvix.Hub.Menu.Games;

/// <summary>
/// The game settings' folder names and file lists turned into places on disk and download
/// addresses. Both come from the server, so nothing named there may reach outside the game's folder.
/// </summary>
public static class GameFiles
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>The list split at every comma, empty pieces kept, nothing trimmed.</summary>
    public static List<string> SplitFileList(string? fileNames) => [.. (fileNames ?? "").Split(',')];

    /// <summary>A single plain folder name: not empty, not "." or "..", not rooted, without a separator.</summary>
    public static bool IsPlainFolderName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && !Path.IsPathRooted(name) &&
        name.IndexOfAny(Separators) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>
    /// Where an entry is stored under <paramref name="gameFolder"/> (both slash and backslash taken as
    /// folder separators), or null when the entry is rooted, names a folder, or once normalised is not
    /// a file below the game folder.
    /// </summary>
    public static string? LocalPath(string gameFolder, string entry)
    {
        if (entry.Length == 0 || Separators.Contains(entry[0]) || Separators.Contains(entry[^1])) return null;
        var relative = entry.Replace('/', Path.DirectorySeparatorChar).Replace('\\', Path.DirectorySeparatorChar);
        if (Path.IsPathRooted(relative)) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(gameFolder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>The download base followed directly by the entry, backslashes turned into slashes.</summary>
    public static string RemoteAddress(string baseUrl, string entry) => baseUrl + entry.Replace('\\', '/');

    /// <summary>
    /// Writes the file through a hidden temporary file beside it and renames it into place, so a
    /// crash never leaves a partial file under the real name (presence is all that is checked).
    /// </summary>
    public static void WriteInPlace(string path, byte[] bytes)
    {
        var partial = Path.Join(Path.GetDirectoryName(path), "." + Path.GetFileName(path) + ".partial");
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(partial, path, overwrite: true);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
