using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Games;

/// <summary>
/// What the server hosts of one web game: its files as the hub's comma-separated list, and a folder
/// name that changes with their content, so that the hub, which fetches only missing files, gets
/// every new version.
/// </summary>
public sealed record HostedGame(string FileNames, string FolderName)
{
    /// <returns>Null when the folder does not exist (the game is hosted elsewhere).</returns>
    public static HostedGame? Scan(string folder, string folderPrefix)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(f => !f.Contains(','))
            .Order(StringComparer.Ordinal)
            .ToList();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(folder, file)));
        }
        var version = Convert.ToHexStringLower(hash.GetHashAndReset())[..10];
        return new HostedGame(string.Join(',', files), $"{folderPrefix}-{version}");
    }
}
