/*
 * Works out a device identifier of 32 lowercase hex digits when DeviceId is first read, then holds
 * it in a field for the object's life. The hashed machine id is tried first; the file at the
 * fallback path is consulted only when that id is missing or blank. Both routes give the same
 * form, so a caller cannot tell from the value which one was taken.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Win32;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>
/// This device's identifier for the hub: a keyed hash of the machine id, so the raw id never leaves
/// the machine and other apps cannot link it. Without a readable machine id, a random identifier
/// is created once and kept in the data folder.
/// </summary>
public sealed class MachineDeviceIdentifier(string fallbackPath, ILogger log, Func<string?>? machineId = null) : IDeviceIdentifier
{
    private static readonly byte[] AppKey = "Morvix hub device identifier v1"u8.ToArray();
    private readonly Func<string?> readMachineId = machineId ?? ReadMachineId;
    private string? deviceId;

    public string DeviceId => deviceId ??= FromMachineId() ?? FromFallbackFile();

    private string? FromMachineId()
    {
        var id = readMachineId()?.Trim();
        if (string.IsNullOrEmpty(id)) return null;
        // The hash is 32 bytes, so 64 hex digits, and the first 32 are kept. EarlierDeviceId.Find
        // repeats this derivation, so a change to the key, the trimming or the cut here would make
        // the two disagree.
        return Convert.ToHexStringLower(HMACSHA256.HashData(AppKey, Encoding.UTF8.GetBytes(id)))[..32];
    }

    private string FromFallbackFile()
    {
        try
        {
            // Content of another length, or with uppercase digits, counts as absent and is
            // replaced below.
            if (File.Exists(fallbackPath) && File.ReadAllText(fallbackPath).Trim() is { Length: 32 } stored
                && stored.All(char.IsAsciiHexDigitLower))
                return stored;
        }
        catch (IOException e) { log.LogWarning("The device identifier file {Path} cannot be read: {Error}", fallbackPath, e.Message); }

        // 16 bytes make 32 hex digits, the length the check above accepts on the next start.
        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try { PrivateFile.WriteAtomically(fallbackPath, Encoding.UTF8.GetBytes(created)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identifier still serves this object, but without the file a later start makes a
            // different one.
            log.LogWarning("The device identifier cannot be kept in {Path}: {Error}", fallbackPath, e.Message);
        }
        log.LogInformation("No machine id can be read; this device got a random identifier of its own");
        return created;
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
            // The first file that exists wins even if it is empty, which then leads to the
            // fallback file.
            foreach (var path in (ReadOnlySpan<string>)["/etc/machine-id", "/var/lib/dbus/machine-id"])
                if (File.Exists(path)) return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        return null;
    }
}
