using Microsoft.Extensions.Logging;
using Microsoft.Identity.Client.Extensions.Msal;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>Chooses where the session tokens live: the credential store, else a private file (said once in the log).</summary>
public static class ProtectedStorageSelector
{
    public const string FallbackFileName = "credentials.json";

    public static IProtectedStorage Open(string dataFolder, ILogger log, string account = "default",
        string collection = MsalCacheHelper.LinuxKeyRingDefaultCollection, IReadOnlyList<string>? probeCommand = null)
    {
        var path = Path.Combine(dataFolder, FallbackFileName);
        if (KeyringProtectedStorage.TryOpen(dataFolder, log, out var reason, account, collection, probeCommand) is { } keyring)
        {
            TakeOverFallback(path, keyring, log);
            return keyring;
        }

        log.LogWarning(
            "No credential store can be reached ({Reason}); the session tokens are kept unencrypted in {Path}, readable only by this user",
            reason, path);
        return new FileProtectedStorage(path, log);
    }

    // What a start without the credential store kept in the file (the sign-in, the device id) moves into
    // the store once it answers again, so nothing is lost and nothing stays unencrypted.
    private static void TakeOverFallback(string path, KeyringProtectedStorage keyring, ILogger log)
    {
        if (!File.Exists(path)) return;
        var file = new FileProtectedStorage(path, log);
        var moved = 0;
        foreach (var (key, value) in file.All())
        {
            if (keyring.Get(key) != null) continue;
            keyring.Set(key, value);
            moved++;
        }
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The credentials file {Path} could not be removed: {Error}", path, e.Message);
        }
        log.LogInformation("The credential store answers again: {Count} values kept meanwhile in {Path} moved into it", moved, path);
    }
}
