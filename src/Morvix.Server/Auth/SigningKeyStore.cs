using Microsoft.IdentityModel.Tokens;

namespace Morvix.Server.Auth;

/// <summary>Loads the access-token key from settings, or from a file in the data folder that it creates once.</summary>
public static class SigningKeyStore
{
    public const string FileName = "signing-key";
    private const int KeyBytes = 32;

    public static SymmetricSecurityKey Load(AuthOptions options, string dataDirectory)
    {
        var encoded = options.SigningKey.Length > 0 ? options.SigningKey : DataKeyFile.ReadOrCreate(Path.Combine(dataDirectory, FileName), KeyBytes);
        var key = Convert.FromBase64String(encoded.Trim());
        if (key.Length < KeyBytes)
        {
            throw new InvalidOperationException($"Auth:SigningKey must hold at least {KeyBytes} bytes.");
        }
        return new SymmetricSecurityKey(key);
    }
}
