namespace Morvix.Desktop.LocalServers;

/// <summary>Paths with every symbolic link on them followed, the way the file system itself walks them.</summary>
internal static class RealPath
{
    private const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    public static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static StringComparer Comparer =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    /// <summary>The real location of an absolute path; null when its links loop or cannot be read.</summary>
    public static string? Of(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        return Walk(root, full[root.Length..]);
    }

    /// <summary>
    /// The real location of <paramref name="relative"/> under <paramref name="realBase"/> (itself a real path).
    /// ".." steps up from where the walk really is, as the file system does after a link.
    /// </summary>
    public static string? Walk(string realBase, string relative)
    {
        var parts = new LinkedList<string>(relative.Split(Separators, StringSplitOptions.RemoveEmptyEntries));
        var current = realBase;
        var links = 0;
        while (parts.First is { } first)
        {
            parts.RemoveFirst();
            var part = first.Value;
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target))
            {
                var targetRoot = Path.GetPathRoot(target)!;
                current = targetRoot;
                target = target[targetRoot.Length..];
            }
            var targetParts = target.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
            for (var i = targetParts.Length - 1; i >= 0; i--) parts.AddFirst(targetParts[i]);
        }
        return current;
    }

    /// <summary>The path of each folder below <paramref name="folder"/> on the way down to <paramref name="path"/>.</summary>
    public static string[] FoldersBetween(string folder, string path)
    {
        var names = Path.GetRelativePath(folder, path).Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        var folders = new string[Math.Max(0, names.Length - 1)];
        var current = folder;
        for (var i = 0; i < folders.Length; i++) folders[i] = current = Path.Join(current, names[i]);
        return folders;
    }

    /// <summary>
    /// Whether none of the paths is a link or other reparse point, as seen now (the path itself, not
    /// what it points to). One status call each; a path that cannot be read counts as a link.
    /// </summary>
    public static bool NoneIsLink(string[] paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if ((File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> itself or lies below it.</summary>
    public static bool IsWithin(string folder, string path)
    {
        var trimmed = Path.TrimEndingDirectorySeparator(folder);
        return path.Equals(trimmed, Comparison) ||
               path.StartsWith(trimmed + Path.DirectorySeparatorChar, Comparison);
    }
}
