using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Morvix.Server.Games;

/// <summary>
/// The files of the hosted game folders, read from disk on every call so that the list follows
/// the folder without a restart; a file's digest is kept until its size or time changes.
/// </summary>
public sealed class HostedGameFiles(IOptions<GameFilesOptions> options)
{
    private readonly ConcurrentDictionary<string, HostedFile> digests = new(StringComparer.Ordinal);

    public string Root => options.Value.ResolvedRoot;

    /// <returns>The files in ordinal order, or null when the server hosts no such game.</returns>
    public IReadOnlyList<HostedFile>? Files(string game)
    {
        if (!IsGameName(game))
        {
            return null;
        }
        var folder = Path.Combine(Root, game);
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var files = new List<HostedFile>();
        try
        {
            foreach (var info in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(folder, info.FullName).Replace(Path.DirectorySeparatorChar, '/');
                if (IsListable(name) && Describe(info, name) is { } file)
                {
                    files.Add(file);
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
            // The folder went away while being listed (a new version being put in place).
            return null;
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    /// <summary>A folder name of the games root: lower-case letters, digits and dashes.</summary>
    public static bool IsGameName(string game) =>
        game.Length is > 0 and <= 40 && game.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    /// <summary>
    /// Names the hub can store and fetch back: no comma (the list's separator), no backslash (a
    /// folder separator to the hub), no hidden file or folder, and not the generated file's name.
    /// </summary>
    private static bool IsListable(string name) =>
        !name.Contains(',') && !name.Contains('\\') && name != GameConfigFile.FileName
        && name.Split('/').All(segment => !segment.StartsWith('.'));

    private HostedFile? Describe(FileInfo info, string name)
    {
        try
        {
            var length = info.Length;
            var written = info.LastWriteTimeUtc;
            if (digests.TryGetValue(info.FullName, out var known) && known.Length == length && known.LastWriteUtc == written)
            {
                return known with { Name = name };
            }
            using var stream = info.OpenRead();
            var file = new HostedFile(name, info.FullName, length, written, SHA256.HashData(stream));
            digests[info.FullName] = file;
            return file;
        }
        catch (IOException)
        {
            // Removed or replaced while being read: the next call sees the folder as it is then.
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
