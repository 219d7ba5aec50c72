using System.Security.Cryptography;
using System.Text;
using Morvix.Server.Auth;

namespace Morvix.Server.Domain.Players;

/// <summary>
/// A guest's login key: a keyed hash of its sign-in e-mail, which is the device's secret identifier.
/// The server never keeps the e-mail itself, so its database does not let anyone sign in as a guest.
/// </summary>
public sealed class GuestLoginKeys
{
    public const string Prefix = "guest-hmac:";

    /// <summary>How guests were kept before: this prefix and the e-mail in the clear.</summary>
    public const string PlainPrefix = "guest:";

    public const string FileName = "guest-email-key";
    private const int KeyBytes = 32;

    private readonly byte[] key;

    public GuestLoginKeys(byte[] key)
    {
        if (key.Length < KeyBytes)
        {
            throw new InvalidOperationException($"Auth:GuestEmailKey must hold at least {KeyBytes} bytes.");
        }
        this.key = key;
    }

    public static GuestLoginKeys Load(AuthOptions options, string dataDirectory)
    {
        var encoded = options.GuestEmailKey.Length > 0
            ? options.GuestEmailKey
            : DataKeyFile.ReadOrCreate(Path.Combine(dataDirectory, FileName), KeyBytes);
        return new GuestLoginKeys(Convert.FromBase64String(encoded.Trim()));
    }

    /// <summary>The login key of the guest with this e-mail (any case).</summary>
    public string For(string email) =>
        Prefix + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(email.ToLowerInvariant())));
}
