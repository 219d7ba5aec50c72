using System.Globalization;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.Menu;

/// <summary>
/// The menu after its start-up against a scripted server, daily reward panel closed, for the screens that
/// list rows from the server: switch to a screen by its navigation item and wait for its list.
/// </summary>
public sealed class ListScreenHub : IAsyncDisposable
{
    private ListScreenHub(ScriptedServer server) => Server = server;

    public MenuHub Menu { get; } = new();
    public ScriptedServer Server { get; }

    public static async Task<ListScreenHub> StartAsync(long tokens = 100, long coins = 0)
    {
        var hub = new ListScreenHub((await ScriptedServer.StartAsync()).StartUp(tokens: tokens, coins: coins));
        hub.Menu.Open(hub.Server.BaseUrl);
        SkipNotice(hub.Menu);
        Assert.True(await hub.Menu.UntilReadyAsync());
        hub.Menu.Menu.DailyRewardPanel.SetActive(false);
        return hub;
    }

    /// <summary>Marks the daily notice as shown just now, so it does not cover the screens 3 seconds in.</summary>
    public static void SkipNotice(MenuHub menu) =>
        menu.Game.Settings.SetString(StaticStrings.LAST_NOTE_TIME_KEY,
            menu.Hub.Host.Clock.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Taps a navigation item ("TaskNavItem").</summary>
    public void Tap(string navItem) => Assert.NotNull(Menu.Ui.Driver.Click("Canvas/NavBar/Items/" + navItem));

    /// <summary>Steps until <paramref name="path"/> got <paramref name="count"/> requests and the overlay is down.</summary>
    public async Task UntilAnsweredAsync(string path, int count = 1) =>
        Assert.True(await Menu.Hub.Host.RunUntilAsync(() => Server.RequestsTo(path).Count >= count && !Menu.LoadingShown));

    public string? LoadingText => Menu.Ui.UI.loadingDialogue?.loadingText?.Text;

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    public string[] Toasts =>
        [.. Menu.Ui.Shown(ToastTemplate.Name).Select(t => t.GetBehaviour<ToastMessage>()!.toastText!.Text)];

    public static T[] Rows<T>(SceneObject parent) where T : class =>
        [.. parent.Children.Select(c => c.GetBehaviour<T>()!)];

    public async ValueTask DisposeAsync()
    {
        Menu.Dispose();
        await Server.DisposeAsync();
    }
}
