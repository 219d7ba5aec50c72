using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;

namespace Morvix.Server.Auth;

/// <summary>Loads the access-token key from settings, or from a file in the data folder that it creates once.</summary>
public static class SigningKeyStore
{
    public const string FileName = "signing-key";
    private const int KeyBytes = 32;

    public static SymmetricSecurityKey Load(AuthOptions options, string dataDirectory)
    {
        var encoded = options.SigningKey.Length > 0 ? options.SigningKey : ReadOrCreate(Path.Combine(dataDirectory, FileName));
        var key = Convert.FromBase64String(encoded.Trim());
        if (key.Length < KeyBytes)
        {
            throw new InvalidOperationException($"Auth:SigningKey must hold at least {KeyBytes} bytes.");
        }
        return new SymmetricSecurityKey(key);
    }

    private static string ReadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            return File.ReadAllText(path);
        }
        var encoded = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using var writer = new StreamWriter(path, options);
            writer.Write(encoded);
            return encoded;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it first.
            return File.ReadAllText(path);
        }
    }
}
