using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.Platform;
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.Menu;
using Morvix.Hub.Menu.Tasks;
using Morvix.Hub.Menu.Transactions;
using Morvix.Hub.Theme;
using Morvix.Hub.UiServices;
using Morvix.Testing;

namespace Morvix.Benchmarks;

/// <summary>
/// The menu's two list screens with 500 rows: rebuilding the rows from a decoded answer (the old 500
/// removed, 500 new built and filled), and one frame of the list while it scrolls (engine step, layout,
/// hit test, draw list). Goals: a rebuild of the transaction rows in 30 ms at most; a frame in 1 ms at
/// most, with nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ListScreenBenchmarks
{
    private const int Rows = 500;

    private string folder = "";
    private FileSettingsStore store = null!;
    private HeadlessHost host = null!;
    private UISystem ui = null!;
    private ScrollList scroll = null!;
    private Action rebuild = null!;
    private readonly DrawList list = new();
    private readonly Vector2 pointer = new(220, 400);
    private float step = 7;

    [Params("Transactions", "Tasks")]
    public string Screen { get; set; } = "Transactions";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("morvix-bench-lists-").FullName;
        host = new HeadlessHost();
        var engine = host.Engine;
        engine.Services.Add<IAppFolders>(new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        store = new FileSettingsStore(Path.Combine(folder, "settings.json"), host.Clock, NullLogger.Instance);
        engine.Services.Add<ISettingsStore>(store);
        engine.Services.Add<IProtectedStorage>(new FileProtectedStorage(Path.Combine(folder, "credentials.json"), NullLogger.Instance));
        // Nothing answers: the screens' own requests stay pending, the rows come from the benchmark.
        engine.Services.Add<IHttpTransport>(new SilentServer());
        engine.CreateObject("GameManager").AddBehaviour<GameManager>();
        var assets = new HubAssets(engine);
        var kit = new UiKit(ColorPalette.Hub, assets.LoadButtonSprites(), assets.LoadCoinSprites());
        engine.CreateObject("UIManager").AddBehaviour(new UIManager
        {
            ColorPalette = kit.Palette,
            ButtonSprites = kit.Buttons,
            CoinSprites = kit.Coins,
        });
        host.StepFrames();
        ui = engine.UI;

        var canvas = Canvas.Create(engine.CurrentScene, SceneNames.Canvas).Object;
        UiKit.Fill(canvas, "Backdrop").AddBehaviour<Image>().Color = UiKit.Backdrop;
        var area = UiKit.Fill(canvas, "Screens");
        area.GetBehaviour<UIRect>()!.OffsetMin = new Vector2(0, MenuScene.NavBarHeight);
        area.GetBehaviour<UIRect>()!.OffsetMax = new Vector2(0, -MenuScene.HeaderHeight);
        var screen = UiKit.Fill(area, Screen + "Screen");
        if (Screen == "Transactions")
        {
            var manager = TransactionScreenScene.Build(screen, kit);
            var rows = Transactions();
            rebuild = () => manager.HandleTransactions(rows);
        }
        else
        {
            var manager = TaskScreenScene.Build(screen, kit);
            var rows = Tasks();
            rebuild = () => manager.HandleTasksStatus(rows);
        }
        rebuild();
        scroll = screen.GetBehaviourInChildren<ScrollList>()!;
        host.StepFrames(2);
        ui.Update();
        scroll.ScrollOffset = scroll.MaxScroll / 2;
        ui.PointerMove(pointer);
        // Every row scrolls through the view once, so each has been laid out and drawn before measuring.
        for (var i = 0; i < 2 * Rows * 90 / 7; i++) Frame();
        Console.WriteLine($"// {Screen}: {Rows} rows, {list.Count} draw commands in a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Removes the 500 rows and builds 500 again from the decoded list.</summary>
    [Benchmark]
    public void Rebuild() => rebuild();

    /// <summary>One frame while the list scrolls 7 units a frame, back and forth over its whole length.</summary>
    [Benchmark]
    public int Frame()
    {
        var next = scroll.ScrollOffset + step;
        if (next < 0 || next > scroll.MaxScroll) step = -step;
        scroll.ScrollOffset += step;
        host.StepFrames(1);
        ui.Update();
        ui.PointerMove(pointer);
        ui.BuildDrawList(list);
        return list.Count;
    }

    private static List<TransactionsItemData> Transactions() =>
    [
        .. Enumerable.Range(0, Rows).Select(i => new TransactionsItemData
        {
            ID = i + 1,
            TrxID = "MX" + (i * 7919).ToString("D8", CultureInfo.InvariantCulture),
            Amount = i * 37 % 5000 + 10,
            AmountType = i % 4 + 1,
            IsCredit = i % 3 == 0 ? 1 : 0,
            Status = i % 4,
            Category = (i % 5) switch { 0 => "ludo-token", 1 => "ludo-coin", 2 => "redeem", 3 => "getcash", _ => "task" },
            Description = i % 2 == 0 ? "Ludo match entry" : "Task reward: refer friends",
            Date = $"2026-01-{i % 28 + 1:D2} 12:{i % 60:D2}:05.123456",
        }),
    ];

    private static List<GetTaskStatusData> Tasks() =>
    [
        .. Enumerable.Range(0, Rows).Select(i => new GetTaskStatusData
        {
            RewardType = (CoinType)(i % 4 + 1),
            TaskType = (TaskType)(i % 3),
            Reward = 50 * (i + 1),
            OutOF = i % 5 + 1,
            Completed = i % 7,
            Claimed = i % 2 == 0,
        }),
    ];

    private sealed class SilentServer : IHttpTransport
    {
        private readonly TaskCompletionSource<HttpTransportResponse> never = new();

        public Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellationToken = default) =>
            never.Task;
    }
}
