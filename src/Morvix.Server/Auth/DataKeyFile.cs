using System.Security.Cryptography;

namespace Morvix.Server.Auth;

/// <summary>A random key kept base64-encoded in a file of the data folder, readable only by the server's user, made once.</summary>
public static class DataKeyFile
{
    public static string ReadOrCreate(string path, int bytes)
    {
        if (File.Exists(path))
        {
            return File.ReadAllText(path);
        }
        var encoded = Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes));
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
