using Morvix.Desktop.Platform;
using Morvix.Desktop.Storage;
using Morvix.Engine.Scenes;
using Morvix.Hub.Api;
using Morvix.Hub.App;
using Morvix.Hub.Images;
using Morvix.Testing;

namespace Morvix.Hub.Tests.Api;

/// <summary>
/// The server client and the image cache built directly on a headless host of their own, with no
/// application object and none of the static configuration: the real settings and credentials files
/// in a temporary folder, the real HTTP client, a session and sign-outs of its own.
/// </summary>
public sealed class ClientRig : IDisposable
{
    private readonly HttpClientTransport http = new();
    private readonly FileSettingsStore store;

    /// <param name="baseUrl">The server root.</param>
    /// <param name="imageMemoryBudget">Bytes of decoded pictures the image cache keeps in memory.</param>
    public ClientRig(string baseUrl, long imageMemoryBudget = ImageCacheContext.DefaultMemoryBudgetBytes)
    {
        MemoryBudgetBytes = imageMemoryBudget;
        Folder = Directory.CreateTempSubdirectory("morvix-client-").FullName;
        var log = Host.Engine.LoggerFactory.CreateLogger("Client");
        store = new FileSettingsStore(Path.Combine(Folder, "settings.json"), Host.Clock, log);
        Secrets = new FileProtectedStorage(Path.Combine(Folder, "credentials.json"), log);
        Settings = new HubSettings(store, Secrets);
        Owner = Host.Engine.CreateObject("Owner").AddBehaviour(new TestHub.Caller());
        Client = new ApiClient(new ApiClientContext
        {
            Http = http,
            Settings = Settings,
            Log = log,
            Session = Session,
            BaseUrl = () => baseUrl,
            Debug = () => Debug,
            LogOut = () => LogOuts++,
            StartTask = routine => Owner.StartTask(routine),
        });
        Images = new ImageCache(new ImageCacheContext
        {
            Api = Client,
            Settings = Settings,
            Log = log,
            Clock = Host.Clock,
            Decoder = Host.Engine.Services.Get<Engine.Platform.IImageDecoder>(),
            Folder = () => Directory.CreateDirectory(DataFolder).FullName,
            StartTask = routine => Owner.StartTask(routine),
            MainThread = Engine.Platform.MainThreadQueue.For(Host.Engine),
            MemoryBudgetBytes = MemoryBudgetBytes,
        });
    }

    public HeadlessHost Host { get; } = new();
    public long MemoryBudgetBytes { get; }
    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public HubSettings Settings { get; }
    public FileProtectedStorage Secrets { get; }
    public ApiSession Session { get; } = new();
    public ApiClient Client { get; }
    public ImageCache Images { get; }
    public Behaviour Owner { get; }
    public bool Debug { get; set; }
    public int LogOuts { get; private set; }

    /// <summary>A signed-in session: the pair in memory and in the settings.</summary>
    public void SignIn(string accessToken, string refreshToken, string userId)
    {
        Session.JWT_TOKEN = accessToken;
        Session.USER_ID = userId;
        Settings.SetString(StaticStrings.KEY_JWT_TOKEN, accessToken);
        Settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, refreshToken);
        Settings.SetString(StaticStrings.KEY_USER_ID, userId);
    }

    public async Task Until(Func<bool> condition) => Assert.True(await Host.RunUntilAsync(condition), "timed out");

    public void Dispose()
    {
        store.Dispose();
        http.Dispose();
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
