using Morvix.Desktop.Platform;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;
using Morvix.Testing;

namespace Morvix.Hub.Tests;

/// <summary>
/// A headless hub on a fake clock: the real settings file, credentials file and data folders in a temporary
/// folder, the shipped assets, the real HTTP client, the hub's scenes with the splash loaded (so the application
/// object exists). Dispose removes the application object and restores the static switches.
/// </summary>
public sealed class TestHub : IDisposable
{
    private readonly HttpClientTransport http;

    public TestHub(HubOptions? options = null, bool start = true)
    {
        Folder = Directory.CreateTempSubdirectory("morvix-hub-").FullName;
        Host = new HeadlessHost();
        var log = Host.Engine.LoggerFactory.CreateLogger("Storage");
        Store = new FileSettingsStore(Path.Combine(Folder, "settings.json"), Host.Clock, log);
        Secrets = new FileProtectedStorage(Path.Combine(Folder, "credentials.json"), log);
        Host.Engine.Services.Add<ISettingsStore>(Store);
        Host.Engine.Services.Add<IProtectedStorage>(Secrets);
        http = new HttpClientTransport(Host.Engine.LoggerFactory.CreateLogger("Http"));
        Sends = new SendCounter(http);
        Host.Engine.Services.Add<IHttpTransport>(Sends);
        Host.Engine.Services.Add<IAppFolders>(new DesktopFolders(Path.Combine(Folder, "data"), Path.Combine(Folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        if (start) HubApp.Start(Host.Engine, options ?? new HubOptions());
    }

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public FileSettingsStore Store { get; }
    public FileProtectedStorage Secrets { get; }

    /// <summary>Every request the hub handed its HTTP client.</summary>
    public SendCounter Sends { get; }

    public GameManager GameManager => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    public string SceneName => Host.Engine.CurrentScene.Name;

    /// <summary>A plain behaviour on a new object of the current scene, to own calls the way a screen does.</summary>
    public Caller AddCaller(string name = "Screen") => Host.Engine.CreateObject(name).AddBehaviour(new Caller());

    /// <summary>A signed-in session: the pair in memory and in the settings store.</summary>
    public void SignIn(string accessToken, string refreshToken, string userId)
    {
        GameManager.JWT_TOKEN = accessToken;
        GameManager.USER_ID = userId;
        GameManager.Settings.SetString(StaticStrings.KEY_JWT_TOKEN, accessToken);
        GameManager.Settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, refreshToken);
        GameManager.Settings.SetString(StaticStrings.KEY_USER_ID, userId);
    }

    /// <summary>Fails when any log line holds one of the values.</summary>
    public void AssertNoLogLineContains(params string[] secrets)
    {
        foreach (var line in Host.Logs.Lines)
            foreach (var secret in secrets)
                Assert.False(line.Message.Contains(secret, StringComparison.Ordinal) ||
                             (line.Exception?.ToString().Contains(secret, StringComparison.Ordinal) ?? false),
                    $"A log line holds a secret: {line.Message}");
    }

    public void Dispose()
    {
        if (GameManager.Instance is { } instance && instance.Object.Host == Host.Engine) instance.Object.Destroy();
        StaticStrings.DEBUG = false;
        StaticStrings.DEV = BuildSettings.Dev;
        Store.Dispose();
        http.Dispose();
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    public sealed class Caller : Behaviour;
}
