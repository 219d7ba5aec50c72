using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Domain.Redeem;

/// <summary>
/// Redeem code texts: 16 random characters without look-alikes (80 bits), shown in groups of four.
/// Players may type them in any case, with or without the dashes and spaces.
/// </summary>
public static class RedeemCodeText
{
    public const int Length = 16;
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string Create()
    {
        var raw = RandomNumberGenerator.GetString(Alphabet, Length);
        return string.Join('-', Enumerable.Range(0, Length / 4).Select(i => raw.Substring(i * 4, 4)));
    }

    public static string Normalize(string typed) =>
        new(typed.Where(c => c != '-' && !char.IsWhiteSpace(c)).Select(char.ToUpperInvariant).ToArray());

    public static byte[] Hash(string typed) => SHA256.HashData(Encoding.UTF8.GetBytes(Normalize(typed)));
}
