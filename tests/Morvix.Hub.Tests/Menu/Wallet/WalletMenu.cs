using System.Globalization;
using Morvix.Engine.Input;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;
using Morvix.Testing;

namespace Morvix.Hub.Tests.Menu.Wallet;

/// <summary>
/// A signed-in menu with the daily notice already seen today and the daily reward panel closed, on the
/// profile screen: the wallet panels are opened, filled and clicked through the player's own hit testing.
/// </summary>
public sealed class WalletMenu : IDisposable
{
    public const string Profile = "Canvas/Screens/ProfileScreen/";

    public MenuHub Hub { get; } = new();
    public UIDriver Driver => Hub.Ui.Driver;
    public HeadlessHost Host => Hub.Hub.Host;
    public GameManager Game => Hub.Game;

    public async Task OpenAsync(string baseUrl, string access = "access-token", string refresh = "refresh-token", string userId = "7")
    {
        Hub.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY,
            Host.Clock.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
        Hub.Open(baseUrl, access, refresh, userId);
        Assert.True(await Hub.UntilReadyAsync());
        Hub.Menu.DailyRewardPanel.SetActive(false);
        Click("Canvas/NavBar/Items/ProfileNavItem");
    }

    /// <summary>The panel's behaviour, on the canvas object of that name.</summary>
    public T Panel<T>(string name) where T : Behaviour =>
        Hub.Ui.Canvas.FindChild(name)?.GetBehaviour<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}.");

    public bool Shown(string name) => Hub.Ui.Canvas.FindChild(name)!.ActiveSelf;

    /// <summary>Clicks an object and checks that it, or a child of it, really took the click.</summary>
    public void Click(string path)
    {
        var target = Driver.Find(path) ?? throw new ArgumentException($"No object at {path}.", nameof(path));
        var hit = Driver.Click(target);
        var taken = hit;
        while (taken != null && taken != target) taken = taken.Parent;
        Assert.True(taken != null, $"{path} was covered by {hit?.Path ?? "nothing"}");
        Host.StepFrames();
    }

    /// <summary>Opens a drop-down and picks an option from its list.</summary>
    public void Choose(string dropDown, int option)
    {
        Click(dropDown);
        Click($"Canvas/DropDownList/List/Content/Item {option}");
    }

    /// <summary>Focuses a field, selects what it holds and types over it (an empty text deletes it).</summary>
    public void Fill(string field, string text)
    {
        Click(field);
        Driver.Press(Key.A, KeyModifiers.Control);
        if (text.Length == 0) Driver.Press(Key.Backspace);
        else Driver.Type(text);
        Host.StepFrames();
    }

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    public string[] Toasts =>
        [.. Hub.Ui.Shown(ToastTemplate.Name).Select(t => t.GetBehaviour<ToastMessage>()!.toastText!.Text)];

    /// <summary>Lets the toasts on screen go, so the next one shows at once.</summary>
    public void ClearToasts() => Host.RunFor(4);

    /// <summary>The requests the server got on a path, after a real pause long enough for one just sent to arrive.</summary>
    public static async Task<IReadOnlyList<RecordedRequest>> RequestsAsync(ScriptedServer server, string path, int expected)
    {
        for (var i = 0; i < 30 && server.RequestsTo(path).Count < expected; i++) await Task.Delay(10);
        if (expected == 0) await Task.Delay(150);
        return server.RequestsTo(path);
    }

    public void Dispose() => Hub.Dispose();
}
