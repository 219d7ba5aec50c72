using Morvix.Desktop.LocalServers;
using Morvix.Desktop.Storage;
using Morvix.Engine;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>Registers the desktop's storage, HTTP, device and folder services on an engine.</summary>
public static class DesktopPlatform
{
    public const string SettingsFileName = "settings.json";
    /// <summary>Where earlier hubs kept a random device identifier when the machine had no id.</summary>
    public const string DeviceIdFileName = "device-id";

    /// <summary>
    /// Registers <see cref="IAppFolders"/>, <see cref="ISettingsStore"/>, <see cref="IProtectedStorage"/>,
    /// <see cref="IDeviceIdentifier"/>, <see cref="IHttpTransport"/> and <see cref="IStaticFileServerFactory"/>.
    /// The settings are saved and the local servers stopped at quit.
    /// </summary>
    /// <param name="folders">Null: the current user's usual folders.</param>
    public static void Register(EngineHost host, DesktopFolders? folders = null)
    {
        folders ??= DesktopFolders.ForCurrentUser();
        var log = host.LoggerFactory.CreateLogger("Platform");
        var data = folders.PersistentDataPath;

        var settings = new FileSettingsStore(Path.Combine(data, SettingsFileName), host.Clock, log);
        var http = new HttpClientTransport(host.LoggerFactory.CreateLogger("Http"));
        host.QuitRequested += settings.Dispose;
        host.QuitRequested += http.Dispose;
        var localServers = new KestrelStaticFileServerFactory(host.LoggerFactory);
        host.QuitRequested += localServers.StopAll;

        host.Services.Add<IAppFolders>(folders);
        host.Services.Add<ISettingsStore>(settings);
        var secrets = new DeferredProtectedStorage(() =>
            ProtectedStorageSelector.Open(data, log, probeCommand: CredentialStoreProbe.CommandOfThisProgram()));
        var earlierFile = Path.Combine(data, DeviceIdFileName);
        host.Services.Add<IProtectedStorage>(secrets);
        host.Services.Add<IDeviceIdentifier>(new SecretDeviceIdentifier(secrets, () => EarlierDeviceId.Find(earlierFile),
            () => EarlierDeviceId.Forget(earlierFile), log));
        host.Services.Add<IHttpTransport>(http);
        host.Services.Add<IStaticFileServerFactory>(localServers);
    }
}
