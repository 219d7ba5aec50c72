using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Games;

/// <summary>
/// What the server hosts of one web game: its files (the generated configuration file included) as
/// the hub's comma-separated list, and a folder name that changes with their content, so that the
/// hub, which fetches only missing files, gets every new version.
/// </summary>
public sealed record HostedGame(string FileNames, string FolderName)
{
    public static HostedGame From(string game, IReadOnlyList<HostedFile> files, byte[] configContent)
    {
        var entries = files.Select(f => (f.Name, f.Sha256))
            .Append((GameConfigFile.FileName, SHA256.HashData(configContent)))
            .OrderBy(e => e.Item1, StringComparer.Ordinal)
            .ToList();
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, digest) in entries)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(digest);
        }
        var version = Convert.ToHexStringLower(hash.GetHashAndReset())[..10];
        return new HostedGame(string.Join(',', entries.Select(e => e.Item1)), $"{game}-{version}");
    }
}
