using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Domain.GameKeys;

/// <summary>Game keys: 256 random bits in URL-safe text (they travel in the game page's query), stored as hashes.</summary>
public static class GameKeyText
{
    public static string Create() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));
}
