using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;
using Morvix.Engine.UI;
using Morvix.Hub;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.Menu.Rewards;
using Morvix.Hub.UiServices;
using Morvix.Testing;

namespace Morvix.Benchmarks;

/// <summary>
/// The reward screens on the headless hub (the splash scene's canvas): the frames of a 30-coin
/// reward animation once the coin pool exists, against the same frames without one, and building a
/// leaderboard of 100 rows without avatars, layout included.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RewardBenchmarks
{
    // From the first frame to the final text: the last count-up ends about 2.1 s in.
    private const int AnimationFrames = 66;

    private HeadlessHost host = null!;
    private UISystem ui = null!;
    private UIManager manager = null!;
    private UIRect tile = null!;
    private Image icon = null!;
    private Label text = null!;
    private LeaderboardPanelManager board = null!;
    private GetLeaderboardData hundredRows = null!;
    private readonly Prizes reward = new() { CoinType = CoinType.Token, CoinAmount = 500 };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var folder = Directory.CreateTempSubdirectory("morvix-bench-rewards-").FullName;
        host.Engine.Services.Add<IAppFolders>(new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        HubApp.Start(host.Engine, new HubOptions());
        host.StepFrames(2);
        ui = host.Engine.UI;
        manager = GameManager.Instance!.uiManager!;
        GameManager.Instance.userDetails = new GetUserDetailsData { TokenBalance = 1000 };
        var canvas = host.Engine.Find("Canvas")!;
        tile = UiKit.Box(canvas, "Tile", UiKit.Bottom, new Vector2(0, 120), new Vector2(90, 90)).GetBehaviour<UIRect>()!;
        icon = UiKit.Box(canvas, "Icon", UiKit.Top, new Vector2(120, -40), new Vector2(34, 34)).AddBehaviour<Image>();
        text = UiKit.Box(canvas, "Text", UiKit.Top, new Vector2(180, -40), new Vector2(90, 30)).AddBehaviour<Label>();

        board = LeaderboardPanelScene.Build(canvas, manager.Kit);
        board.Object.SetActive(true);
        hundredRows = new GetLeaderboardData
        {
            Prizes = new Dictionary<int, Prizes> { [1] = new() { CoinType = CoinType.Token, CoinAmount = 5000 }, [2] = new() { CoinType = CoinType.Coin, CoinAmount = 3000 } },
            TimeRemainingSeconds = 90061,
            Leaderboard = [.. Enumerable.Range(1, 100).Select(i => new LeaderboardItemData
                { UserID = "p" + i, FullName = "Player " + i, AvatarURL = "", Score = 10_000 - i, Rank = i })],
        };
        // The coin pool exists from here on.
        CoinAnimation();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = AnimationFrames, Baseline = true)]
    public int IdleFrames()
    {
        for (var i = 0; i < AnimationFrames; i++) Frame();
        return text.Text.Length;
    }

    [Benchmark(OperationsPerInvoke = AnimationFrames)]
    public int CoinAnimation()
    {
        manager.ShowCoinAnimation(tile.WorldPosition, icon.Rect.WorldPosition, reward, icon.Rect, text);
        for (var i = 0; i < AnimationFrames; i++) Frame();
        return text.Text.Length;
    }

    [Benchmark]
    public int LeaderboardOf100Rows()
    {
        board.HandleLeaderboardData(hundredRows);
        ui.Update();
        return board.LeaderboardListParent.Children.Count;
    }

    private void Frame()
    {
        host.StepFrames(1);
        ui.Update();
    }
}
