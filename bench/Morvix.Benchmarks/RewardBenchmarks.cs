using BenchmarkDotNet.Attributes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.Menu.Rewards;

namespace Morvix.Benchmarks;

/// <summary>
/// The reward screens on the headless hub (the splash scene's canvas): the frames of a 30-coin
/// reward animation once the coin pool exists, against the same frames without one, and building a
/// leaderboard of 100 rows without avatars, layout included. <see cref="CoinFrameProfile"/> splits the
/// animation's frames by kind.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RewardBenchmarks
{
    private const int AnimationFrames = CoinAnimationRig.FramesToFinalText;

    private CoinAnimationRig rig = null!;
    private UISystem ui = null!;
    private LeaderboardPanelManager board = null!;
    private GetLeaderboardData hundredRows = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new CoinAnimationRig();
        ui = rig.Host.Engine.UI;
        board = LeaderboardPanelScene.Build(rig.Canvas, rig.Manager.Kit);
        board.Object.SetActive(true);
        hundredRows = new GetLeaderboardData
        {
            Prizes = new Dictionary<int, Prizes> { [1] = new() { CoinType = CoinType.Token, CoinAmount = 5000 }, [2] = new() { CoinType = CoinType.Coin, CoinAmount = 3000 } },
            TimeRemainingSeconds = 90061,
            Leaderboard = [.. Enumerable.Range(1, 100).Select(i => new LeaderboardItemData
                { UserID = "p" + i, FullName = "Player " + i, AvatarURL = "", Score = 10_000 - i, Rank = i })],
        };
        // The coin pool exists from here on.
        rig.PlayToEnd();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rig.CheckPlayed();
        rig.Dispose();
    }

    [Benchmark(OperationsPerInvoke = AnimationFrames, Baseline = true)]
    public int IdleFrames()
    {
        for (var i = 0; i < AnimationFrames; i++) rig.Frame();
        return rig.Text.Text.Length;
    }

    [Benchmark(OperationsPerInvoke = AnimationFrames)]
    public int CoinAnimation()
    {
        rig.Start();
        for (var i = 0; i < AnimationFrames; i++) rig.Frame();
        return rig.Text.Text.Length;
    }

    [Benchmark]
    public int LeaderboardOf100Rows()
    {
        board.HandleLeaderboardData(hundredRows);
        ui.Update();
        return board.LeaderboardListParent.Children.Count;
    }
}
