using Morvix.Desktop.LocalServers;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Games;
using Morvix.Hub.Tests.Login;
using Morvix.Hub.UiServices;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>
/// The menu hub with the real local game servers (Kestrel, any free port, stopped at quit) and a web
/// view that records the pages it is asked to load, or a real one given by the test. Every text the
/// loading overlay shows is recorded once the menu is up.
/// </summary>
public sealed class GamesHub : IDisposable
{
    private readonly KestrelStaticFileServerFactory servers;

    public GamesHub(bool recordPages = true)
    {
        var engine = Menu.Hub.Host.Engine;
        servers = new KestrelStaticFileServerFactory(engine.LoggerFactory);
        engine.Services.Add<IStaticFileServerFactory>(servers);
        if (recordPages) engine.Services.Add<IWebViewFactory>(Pages);
    }

    public MenuHub Menu { get; } = new();
    public RecordingWebViewFactory Pages { get; } = new();
    public List<string> OverlayTexts { get; } = [];
    public string DataFolder => Menu.Hub.Host.Engine.Services.Get<IAppFolders>().PersistentDataPath;

    public LudoGameLoader Ludo => Loader<LudoGameLoader>();
    public MathGameLoader Math => Loader<MathGameLoader>();
    public GameScreenManager Screen => Menu.Menu.GameScreen.GetBehaviour<GameScreenManager>()!;

    /// <summary>Opens the menu against <paramref name="baseUrl"/>, waits for its start-up and closes the daily reward panel.</summary>
    public async Task OpenAsync(string baseUrl, string access = "access-token", string refresh = "refresh-token", string userId = "7")
    {
        Menu.Open(baseUrl, access, refresh, userId);
        Assert.True(await Menu.UntilReadyAsync());
        Menu.Menu.DailyRewardPanel.SetActive(false);
        Prepare();
    }

    /// <summary>Frees the loaders of the fixed ports (tests run side by side) and records the overlay's texts.</summary>
    public void Prepare()
    {
        Ludo.port = 0;
        Math.port = 0;
        Menu.Ui.UI.loadingDialogue!.TextShown += OverlayTexts.Add;
    }

    /// <summary>The percentages shown by "Opening...(N%)" since the last call, in order.</summary>
    public int[] TakeProgress()
    {
        var shown = OverlayTexts.Where(t => t.StartsWith("Opening...(", StringComparison.Ordinal))
            .Select(t => int.Parse(t["Opening...(".Length..^2])).ToArray();
        OverlayTexts.Clear();
        return shown;
    }

    /// <summary>The texts of the toasts on screen.</summary>
    public string[] Toasts =>
        [.. Menu.Ui.Shown(ToastTemplate.Name).Select(t => t.GetBehaviour<ToastMessage>()!.toastText!.Text)];

    public Task<bool> UntilPageAsync(int count = 1) => Menu.Hub.Host.RunUntilAsync(() => Pages.Loaded.Count >= count);

    public string[] Logged(string start) =>
        [.. Menu.Hub.Host.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith(start, StringComparison.Ordinal))];

    private T Loader<T>() where T : Behaviour =>
        Menu.Hub.Host.Engine.Find(typeof(T).Name)?.GetBehaviour<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name);

    public void Dispose()
    {
        servers.StopAll();
        Menu.Dispose();
    }
}
