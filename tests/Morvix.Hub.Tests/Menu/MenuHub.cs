using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;
using Morvix.Hub.Menu;
using Morvix.Hub.Tests.UiServices;
using Morvix.Hub.Tests.WebView;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Menu;

/// <summary>
/// A headless hub on the login scene with the UI services up, data folders on disk and a recording
/// system browser, ready to open the menu for a signed-in player against a server on loopback.
/// </summary>
public sealed class MenuHub : IDisposable
{
    public MenuHub()
    {
        Ui.GoToLogin();
        var engine = Hub.Host.Engine;
        engine.Services.Add<IAppFolders>(new DesktopFolders(Path.Combine(Hub.Folder, "data"), Path.Combine(Hub.Folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        engine.Services.Add<ISystemBrowser>(Browser);
    }

    public UiHub Ui { get; } = new();
    public TestHub Hub => Ui.Hub;
    public GameManager Game => Hub.GameManager;
    public RecordingSystemBrowser Browser { get; } = new();

    public MenuSceneManager Menu =>
        Hub.Host.Engine.Find(nameof(MenuSceneManager))?.GetBehaviour<MenuSceneManager>() ?? throw new InvalidOperationException("No menu.");

    /// <summary>Signs the player in against <paramref name="baseUrl"/> and loads the menu; its first frame has not run yet.</summary>
    public void Open(string baseUrl, string access = "access-token", string refresh = "refresh-token", string userId = "7")
    {
        StaticStrings.SetBaseURL(baseUrl);
        Hub.SignIn(access, refresh, userId);
        Game.StartMenuScene();
        Assert.Equal(GameManager.MenuSceneName, Hub.SceneName);
    }

    /// <summary>Steps until the start-up ended with the daily reward panel.</summary>
    public Task<bool> UntilReadyAsync(double realSeconds = 20) =>
        Hub.Host.RunUntilAsync(() => Menu.DailyRewardPanel.ActiveSelf, realSeconds);

    public bool LoadingShown => Shown(Ui.UI.gameLoadingObject);

    public bool BannerShown => Shown(Ui.UI.noInternetUI);

    /// <summary>The shown dialog's title, or null.</summary>
    public string? DialogTitle =>
        Shown(Ui.UI.dialogueObject) ? Ui.UI.dialogueObject!.GetBehaviour<DialogueController>()!.titleText!.Text : null;

    /// <summary>A text of the shown dialog window ("Description", "ConfirmButton/Text").</summary>
    public string DialogText(string child) =>
        new Engine.UI.UIDriver(Hub.Host.Engine).Find("Canvas/DialogueWindow/Window/" + child)!.GetBehaviour<Engine.UI.Label>()!.Text;

    public string? BannerText => Ui.UI.noInternetUI?.GetBehaviourInChildren<Engine.UI.Label>()?.Text;

    private static bool Shown(SceneObject? obj) => obj.Exists() && obj.ActiveInHierarchy;

    public void Dispose() => Ui.Dispose();
}
