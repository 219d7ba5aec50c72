using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;
using Morvix.Hub.Login;
using Morvix.Hub.Tests.WebView;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Login;

/// <summary>
/// A headless hub pointed at <c>baseUrl</c> with the stand-ins for the operating system
/// (a fixed device id, deep links raised by the test, a recording browser and web view). Optionally
/// with a stored sign-in, put in place before the hub starts, as a previous run would have left it.
/// </summary>
public sealed class LoginHub : IDisposable
{
    public const string DeviceId = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <param name="earlierDeviceId">The identifier an earlier hub derived here, found at the first start of this one.</param>
    public LoginHub(string baseUrl, (string Access, string Refresh, string UserId)? stored = null, string? earlierDeviceId = null)
    {
        var engine = Hub.Host.Engine;
        if (earlierDeviceId == null) Hub.Secrets.Set(SecretDeviceIdentifier.DeviceIdKey, DeviceId);
        Device = new SecretDeviceIdentifier(Hub.Secrets, () => earlierDeviceId, () => EarlierForgotten = true,
            Hub.Host.Engine.LoggerFactory.CreateLogger("Platform"));
        engine.Services.Add<IDeviceIdentifier>(Device);
        engine.Services.Add<IDeepLinkSource>(Links);
        engine.Services.Add<ISystemBrowser>(Browser);
        engine.Services.Add<IWebViewFactory>(WebViews);
        engine.Services.Add<IAppFolders>(new Desktop.Platform.DesktopFolders(
            Path.Combine(Hub.Folder, "data"), Path.Combine(Hub.Folder, "cache"), Path.Combine(AppContext.BaseDirectory, "Assets")));
        if (stored is var (access, refresh, userId))
        {
            Hub.Secrets.Set(StaticStrings.KEY_JWT_TOKEN, access);
            Hub.Secrets.Set(StaticStrings.KEY_JWT_REFRESH_TOKEN, refresh);
            Hub.Store.Set(StaticStrings.KEY_USER_ID, userId);
        }
        HubApp.Start(engine, new HubOptions { BaseUrl = baseUrl });
        Driver = new UIDriver(engine);
    }

    public TestHub Hub { get; } = new(start: false);
    public SecretDeviceIdentifier Device { get; }
    public bool EarlierForgotten { get; private set; }
    public TestDeepLinks Links { get; } = new();
    public RecordingSystemBrowser Browser { get; } = new();
    public RecordingWebViewFactory WebViews { get; } = new();
    public UIDriver Driver { get; }

    public UIManager UI => Hub.GameManager.uiManager ?? throw new InvalidOperationException("No UI services object.");

    public SceneObject? LoginButtons => Driver.Find(LoginScene.ButtonsPath);

    public bool ButtonsShown => LoginButtons?.ActiveInHierarchy == true;

    public bool LoadingShown => UI.gameLoadingObject.Exists() && UI.gameLoadingObject!.ActiveInHierarchy;

    public string LoadingText => UI.loadingDialogue?.loadingText?.Text ?? "";

    public DialogueController? ShownDialogue =>
        UI.dialogueObject.Exists() && UI.dialogueObject!.ActiveInHierarchy ? UI.dialogueObject.GetBehaviour<DialogueController>() : null;

    /// <summary>The texts of the toasts on screen now.</summary>
    public string[] ShownToasts() =>
        [.. (Hub.Host.Engine.Find(SceneNames.Canvas)?.Children ?? [])
            .Select(c => c.GetBehaviour<Morvix.Hub.UiServices.ToastMessage>()?.toastText?.Text).OfType<string>()];

    public string StoredRefreshToken => Hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN) ?? "";

    /// <summary>Runs past the splash to the login scene's first frame.</summary>
    public void GoToLogin()
    {
        Assert.True(Hub.Host.RunUntil(() => Hub.SceneName == GameManager.LoginSceneName, 4));
        Hub.Host.StepFrames();
    }

    public Task<bool> RunUntil(Func<bool> condition) => Hub.Host.RunUntilAsync(condition, 15);

    public void Dispose()
    {
        foreach (var service in new SceneObject?[] { Hub.GameManager.uiManager?.Object, Hub.GameManager.soundManager?.Object })
            service?.Destroy();
        Hub.Dispose();
    }
}
