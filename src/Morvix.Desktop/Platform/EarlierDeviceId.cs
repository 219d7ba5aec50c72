using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32;

namespace Morvix.Desktop.Platform;

/// <summary>
/// The device identifier of earlier hubs: a hash of the world-readable machine id under a key that
/// shipped in the program, or else a random one in a file of the data folder. Anyone could work the
/// first out, so it is only recomputed to move its guest to the new secret identifier, never used to sign in.
/// </summary>
public static class EarlierDeviceId
{
    // The earlier hubs' derivation key: not a secret (it shipped in every copy), kept only to find the old identifier.
    private static readonly byte[] DerivationKey = "Morvix hub device identifier v1"u8.ToArray();

    /// <summary>The earlier identifier on this machine, or null when an earlier hub would have had none to derive.</summary>
    public static string? Find(string fallbackPath, Func<string?>? machineId = null)
    {
        var id = (machineId ?? ReadMachineId)()?.Trim();
        if (!string.IsNullOrEmpty(id)) return Convert.ToHexStringLower(HMACSHA256.HashData(DerivationKey, Encoding.UTF8.GetBytes(id)))[..32];
        try
        {
            return File.Exists(fallbackPath) && File.ReadAllText(fallbackPath).Trim() is { Length: 32 } stored
                && stored.All(char.IsAsciiHexDigitLower) ? stored : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Removes the earlier hubs' identifier file once its guest has moved.</summary>
    public static void Forget(string fallbackPath)
    {
        try { File.Delete(fallbackPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
            foreach (var path in (ReadOnlySpan<string>)["/etc/machine-id", "/var/lib/dbus/machine-id"])
                if (File.Exists(path)) return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        return null;
    }
}
