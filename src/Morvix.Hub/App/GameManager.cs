using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.Api.Records;

namespace Morvix.Hub.App;

/// <summary>
/// The application object: one instance, created in the first scene and kept across scene changes.
/// It holds the session and the records that several screens share, chooses the server root,
/// moves between the scenes and signs the player out. Its subsystems are classes of their own
/// (<see cref="Api.ApiClient"/>, <see cref="Images.ImageCache"/>, <see cref="WebView.WebPageViewer"/>); the partial files
/// GameManager.*.cs forward to them.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string LoginSceneName = SceneNames.Login;
    public const string MenuSceneName = SceneNames.Menu;
    public const string GameSceneName = SceneNames.Game;

    private HubSettings? settings;
    private IHttpTransport? http;

    /// <summary>The single shared instance; null before the first scene is built.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>The last game settings record.</summary>
    public GetGameDetailsData? gameSettings;

    /// <summary>The player's profile; the balance poll overwrites the two balances in place.</summary>
    public GetUserDetailsData? userDetails;

    /// <summary>The game whose leaderboard is shown.</summary>
    public string LastClickedGameName = "math";

    /// <summary>Seconds counted towards the next balance fetch.</summary>
    public int Syncbalance;

    /// <summary>The settings store, the two token keys in protected storage.</summary>
    public HubSettings Settings => settings ??=
        new HubSettings(Host.Services.Get<ISettingsStore>(), Host.Services.Get<IProtectedStorage>());

    private IHttpTransport Http => http ??= Host.Services.Get<IHttpTransport>();

    protected override void OnCreate()
    {
        // A destroyed instance (its engine gone, as between tests) counts as none.
        if (!Instance.Exists())
        {
            Instance = this;
            Host.KeepAcrossScenes(Object);
        }
        else Object.Destroy();

        StaticStrings.Log = Host.LoggerFactory.CreateLogger(nameof(StaticStrings));
        Host.TargetFrameRate = 30;
        StaticStrings.SetBaseURL(StaticStrings.DEV ? BuildSettings.DevelopmentBaseUrl : BuildSettings.ProductionBaseUrl);
    }

    protected override void OnFirstFrame() => RunAfter(3, StartLoginScene);

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnPause(bool paused) =>
        Log.LogInformation(paused ? "Application paused" : "Application resumed");

    public void StartLoginScene() => Host.LoadScene(LoginSceneName);

    public void StartMenuScene() => Host.LoadScene(MenuSceneName);

    public void StartGameScene() => Host.LoadScene(GameSceneName);

    /// <summary>
    /// Clears the whole settings store (the tokens included) and goes back to the login scene.
    /// The in-memory session stays until the next sign-in overwrites it.
    /// </summary>
    public void LogOut()
    {
        Settings.DeleteAll();
        StartLoginScene();
    }

    /// <summary>The quit control: closes the hub.</summary>
    public void QuitApplication() => Host.Quit();
}
