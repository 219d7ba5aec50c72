using Microsoft.Extensions.Logging;
using Microsoft.Identity.Client.Extensions.Msal;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>Chooses where the session tokens live: the credential store, else a private file (said once in the log).</summary>
public static class ProtectedStorageSelector
{
    public const string FallbackFileName = "credentials.json";

    public static IProtectedStorage Open(string dataFolder, ILogger log, string account = "default",
        string collection = MsalCacheHelper.LinuxKeyRingDefaultCollection)
    {
        if (KeyringProtectedStorage.TryOpen(dataFolder, log, out var reason, account, collection) is { } keyring) return keyring;

        var path = Path.Combine(dataFolder, FallbackFileName);
        log.LogWarning(
            "No credential store can be reached ({Reason}); the session tokens are kept unencrypted in {Path}, readable only by this user",
            reason, path);
        return new FileProtectedStorage(path, log);
    }
}
