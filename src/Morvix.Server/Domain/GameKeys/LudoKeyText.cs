using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;

namespace Morvix.Server.Domain.GameKeys;

/// <summary>
/// Ludo keys are derived from their row id with a secret of the server, so a player who asks again
/// while their match runs gets the same key back although only its hash is stored.
/// </summary>
public sealed class LudoKeyText(SymmetricSecurityKey signingKey)
{
    private readonly byte[] secret = HMACSHA256.HashData(signingKey.Key, "morvix: ludo match keys"u8);

    public string For(long keyId) =>
        Convert.ToBase64String(HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(keyId.ToString(CultureInfo.InvariantCulture))))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
