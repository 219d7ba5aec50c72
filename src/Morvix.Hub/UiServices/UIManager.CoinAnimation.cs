using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.UiServices;

// The reward animation: coins burst where the reward was collected, fly one after the other into the
// balance icon, and each arriving coin counts the balance text up by its share.
public sealed partial class UIManager
{
    public const string CoinLayerTemplateMissing = "Coin layer template is not assigned; the reward animation is skipped.";

    private const int PoolStep = 30;
    private const float BurstRadius = 30;
    private const float LandingSpread = 15;
    private const float LandingDrop = 15;
    private const double CoinStagger = 0.03;
    private const float MaxCoinJitter = 0.05f;
    private const double FlightSeconds = 0.5;
    private const double SettleSeconds = 0.15;
    private const double CountUpSeconds = 0.5;
    private const double ShakeSeconds = 0.2;
    private const double HideLayerAfterSeconds = 2;
    private const int SyncBoost = 65;
    private static readonly Vector3 ShakeScale = new(1.3f, 1.3f, 1.3f);

    /// <summary>The coin layer of the current scene; absent before the first animation and after a scene change.</summary>
    public UIRect? CoinParent;
    public Template? CoinParentTemplate;

    private readonly Queue<Image> coinPool = new();
    private IRandom? random;
    private int runningCoinAnimations;

    private IRandom Random => random ??= Host.Services.Get<IRandom>();

    /// <summary>
    /// Plays a reward from <paramref name="collectPosition"/> into the balance icon at
    /// <paramref name="destinationPosition"/> (world points), counting <paramref name="balanceText"/> up
    /// to the new balance; then asks the menu's poll to fetch the real balance soon. Returns at once.
    /// </summary>
    public void ShowCoinAnimation(Vector3 collectPosition, Vector3 destinationPosition, Prizes coinInfo, UIRect balanceUI,
        Label balanceText)
    {
        ArgumentNullException.ThrowIfNull(coinInfo);
        ArgumentNullException.ThrowIfNull(balanceUI);
        ArgumentNullException.ThrowIfNull(balanceText);
        StartTask(startCoinAnimation(collectPosition, destinationPosition, coinInfo, balanceUI, balanceText));
    }

    internal static int GetVisualCoinCount(int total) => total switch
    {
        < 20 => total,
        < 100 => 15,
        < 500 => 20,
        _ => 30,
    };

    private IEnumerator<Wait> startCoinAnimation(Vector3 collectPosition, Vector3 destinationPosition, Prizes coinInfo,
        UIRect balanceUI, Label balanceText)
    {
        yield return Wait.NextFrame;
        if (CoinParentTemplate == null)
        {
            Log.LogError(CoinLayerTemplateMissing);
            yield break;
        }
        if (!CoinParent.Exists() && !CreateCoinLayer()) yield break;
        var layer = CoinParent!;
        layer.Object.SetActive(true);

        var run = StartRun(coinInfo, layer, balanceUI, balanceText);
        runningCoinAnimations++;
        try
        {
            for (var i = 0; i < run.visualCount; i++) LaunchCoin(run, i, collectPosition, destinationPosition, coinInfo.CoinType);
            if (run.visualCount > 0) yield return Wait.Until(() => run.doneAnimation || run.Interrupted);
            // The scene went away mid-flight: its display is gone and must not be touched.
            if (run.DisplayGone) yield break;
            balanceText.Text = Game.FormatAmount(run.targetBalance);
            Game.Syncbalance += SyncBoost;
        }
        finally
        {
            runningCoinAnimations--;
        }
        yield return Wait.Seconds(HideLayerAfterSeconds);
        // Hiding the layer ends the tweens of coins still on it, so a later animation keeps it shown.
        if (runningCoinAnimations == 0 && layer.Exists()) layer.Object.SetActive(false);
    }

    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    private bool CreateCoinLayer()
    {
        if (FindCanvas() is not { } canvas) return false;
        var layer = CoinParentTemplate!.Instantiate(canvas);
        layer.Name = CoinLayerTemplate.Name;
        CoinParent = (layer.GetBehaviour<UIRect>() ?? layer.AddBehaviour<UIRect>()).StretchOverParent();
        layer.MoveToEnd();
        return true;
    }

    private static CoinRewardRun StartRun(Prizes coinInfo, UIRect layer, UIRect balanceUI, Label balanceText)
    {
        var visualCount = GetVisualCoinCount(coinInfo.CoinAmount);
        var perVisual = visualCount == 0 ? 0 : coinInfo.CoinAmount / visualCount;
        var user = Game.userDetails;
        var balance = coinInfo.CoinType == CoinType.Token ? user?.TokenBalance ?? 0 : user?.CoinBalance ?? 0;
        return new CoinRewardRun(visualCount, Math.Max(1, perVisual), balance, balance + coinInfo.CoinAmount, layer,
            balanceUI, balanceText);
    }

    private void LaunchCoin(CoinRewardRun run, int index, Vector3 collect, Vector3 destination, CoinType coinType)
    {
        var coin = GetCoinFromPool();
        coin.Sprite = coinType == CoinType.Token ? CoinSprites.Token : CoinSprites.Gold;
        var layer = run.Layer;
        coin.Object.SetParent(layer.Object);
        var rect = coin.Rect;
        var burst = Random.InsideUnitCircle() * BurstRadius;
        rect.AnchoredPosition = layer.WorldToLocal(new Vector2(collect.X + burst.X, collect.Y + burst.Y));
        rect.Scale = Vector3.One;

        var jitter = Random.Range(0, MaxCoinJitter);
        var spread = Random.InsideUnitCircle() * LandingSpread;
        var flightTarget = layer.WorldToLocal(new Vector2(destination.X + spread.X, destination.Y - LandingDrop + spread.Y));
        var finalTarget = layer.WorldToLocal(new Vector2(destination.X, destination.Y - LandingDrop));

        Tween.Move(rect, flightTarget, FlightSeconds).SetEase(Ease.OutQuad).SetDelay(index * CoinStagger + jitter)
            .OnStart(() =>
            {
                ShakeBalance(run.BalanceUI);
                GameManager.Instance?.soundManager?.PlayCoinCollectSound();
            })
            .OnComplete(() => Tween.Move(rect, finalTarget, SettleSeconds).SetEase(Ease.InQuad)
                .OnComplete(() => CoinArrived(run, coin)));
    }

    private void CoinArrived(CoinRewardRun run, Image coin)
    {
        var from = run.currentBalance;
        var text = run.BalanceText;
        Tween.Value(run.BalanceUI, from, from + run.coinValuePerVisual, CountUpSeconds,
                v => text.Text = Game.FormatAmount((int)v))
            .OnComplete(run.CountUpCompleted);
        run.currentBalance += run.coinValuePerVisual;
        ReturnCoinToPool(coin);
    }

    private static void ShakeBalance(UIRect? balanceUI)
    {
        if (!balanceUI.Exists()) return;
        // A new scale tween replaces the running shake; the count-ups on the display go on.
        balanceUI.Scale = Vector3.One;
        Tween.Scale(balanceUI, ShakeScale, ShakeSeconds).SetEase(Ease.Punch);
    }

    private void InitPool()
    {
        for (var i = 0; i < PoolStep; i++) coinPool.Enqueue(UICoin.Create(CoinParent!.Object, CoinSprites.Token));
    }

    private Image GetCoinFromPool()
    {
        while (true)
        {
            if (coinPool.Count == 0) InitPool();
            var coin = coinPool.Dequeue();
            // Coins of an earlier scene's layer were deleted with it.
            if (!coin.Exists()) continue;
            coin.Object.SetActive(true);
            return coin;
        }
    }

    private void ReturnCoinToPool(Image coin)
    {
        if (!coin.Exists()) return;
        coin.Object.SetActive(false);
        coinPool.Enqueue(coin);
    }
}
