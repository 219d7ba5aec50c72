using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Auth;

/// <summary>Random refresh token values (256 bits) and the hashes that are stored in their place.</summary>
public static class RefreshTokenCodec
{
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
