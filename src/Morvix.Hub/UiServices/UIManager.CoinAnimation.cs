/*
 * Plays a reward as a burst of pooled coins flying to a balance icon while the balance text counts
 * up. ShowCoinAnimation starts a task that makes sure the coin layer exists, builds a
 * CoinRewardRun, launches the coins and waits until the run is done or interrupted. UICoin calls
 * back at two points of a flight: CoinSetOff shakes the icon and plays the sound, CoinArrived
 * counts up one share and returns the coin to the pool. Overlapping animations share the pool, the
 * balance displays, the layer and the running count.
 */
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

    /// <summary>
    /// Equals the largest count GetVisualCoinCount returns, so one batch is enough for an animation
    /// that starts with an empty pool.
    /// </summary>
    private const int PoolStep = 30;
    private const float BurstRadius = 30;
    private const float LandingSpread = 15;
    private const float LandingDrop = 15;
    private const double CoinStagger = 0.03;
    /// <summary>
    /// Larger than CoinStagger, so neighbouring coins can set off in swapped order.
    /// </summary>
    private const float MaxCoinJitter = 0.05f;
    private const double CountUpSeconds = 0.5;
    private const double ShakeSeconds = 0.2;
    private const double HideLayerAfterSeconds = 2;
    private const int SyncBoost = 65;
    private static readonly Vector3 ShakeScale = new(1.3f, 1.3f, 1.3f);

    /// <summary>The coin layer of the current scene; absent before the first animation and after a scene change.</summary>
    public UIRect? CoinParent;
    public Template? CoinParentTemplate;

    private readonly Queue<UICoin> coinPool = new();
    // Kept for reuse across animations; those of an icon gone with its scene are dropped.
    private readonly List<CoinBalanceDisplay> balanceDisplays = [];
    private Action<UICoin>? coinSetOff;
    private Action<UICoin>? coinArrived;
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
        // Checked here and not in the iterator, whose body would run, and throw, only once the
        // task is stepped.
        ArgumentNullException.ThrowIfNull(coinInfo);
        ArgumentNullException.ThrowIfNull(balanceUI);
        ArgumentNullException.ThrowIfNull(balanceText);
        StartTask(startCoinAnimation(collectPosition, destinationPosition, coinInfo, balanceUI, balanceText));
    }

    /// <summary>
    /// Limits the coins drawn: 19 gives 19, 20 gives 15, 250 gives 20, and 500 or more gives 30.
    /// Zero gives zero, so no coin flies and the final balance is written without waiting.
    /// </summary>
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

        var run = StartRun(coinInfo, layer, DisplayOf(balanceUI), balanceText);
        runningCoinAnimations++;
        try
        {
            for (var i = 0; i < run.visualCount; i++) LaunchCoin(run, i, collectPosition, destinationPosition, coinInfo.CoinType);
            if (run.visualCount > 0) yield return Wait.Until(() => run.doneAnimation || run.Interrupted);
            // The scene went away mid-flight: its display is gone and must not be touched.
            if (run.DisplayGone) yield break;
            // Writes the exact target, because the coins' equal shares can fall short of it by the
            // remainder of the division in StartRun.
            balanceText.Text = Game.FormatAmount(run.targetBalance);
            Game.Syncbalance += SyncBoost;
        }
        finally
        {
            // Lowered before the 2 second wait, so a finished run does not count itself when it
            // decides whether to hide the layer; the finally covers the early exit too.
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

    /// <summary>
    /// Finds or adds the display for this icon, so overlapping rewards into the same icon share
    /// one. Entries of deleted icons are dropped first.
    /// </summary>
    private CoinBalanceDisplay DisplayOf(UIRect balanceUI)
    {
        balanceDisplays.RemoveAll(static d => !d.Icon.Exists());
        foreach (var display in balanceDisplays)
            if (display.Icon == balanceUI) return display;
        var added = new CoinBalanceDisplay(balanceUI);
        balanceDisplays.Add(added);
        return added;
    }

    private static CoinRewardRun StartRun(Prizes coinInfo, UIRect layer, CoinBalanceDisplay display, Label balanceText)
    {
        var visualCount = GetVisualCoinCount(coinInfo.CoinAmount);
        // Integer division: 250 coins show as 20 pictures worth 12 each, 240 together, and the
        // missing 10 come with the final text. With zero pictures the division is skipped.
        var perVisual = visualCount == 0 ? 0 : coinInfo.CoinAmount / visualCount;
        var user = Game.userDetails;
        var balance = coinInfo.CoinType == CoinType.Token ? user?.TokenBalance ?? 0 : user?.CoinBalance ?? 0;
        return new CoinRewardRun(visualCount, Math.Max(1, perVisual), balance, balance + coinInfo.CoinAmount, layer,
            display, balanceText);
    }

    private void LaunchCoin(CoinRewardRun run, int index, Vector3 collect, Vector3 destination, CoinType coinType)
    {
        var coin = GetCoinFromPool();
        var image = coin.Image;
        image.Sprite = coinType == CoinType.Token ? CoinSprites.Token : CoinSprites.Gold;
        var layer = run.Layer;
        // Anchored positions are relative to the parent, so the coin joins the layer before it is
        // placed.
        image.Object.SetParent(layer.Object);
        var rect = image.Rect;
        var burst = Random.InsideUnitCircle() * BurstRadius;
        rect.AnchoredPosition = layer.WorldToLocal(new Vector2(collect.X + burst.X, collect.Y + burst.Y));
        rect.Scale = Vector3.One;

        var jitter = Random.Range(0, MaxCoinJitter);
        var spread = Random.InsideUnitCircle() * LandingSpread;
        var flightTarget = layer.WorldToLocal(new Vector2(destination.X + spread.X, destination.Y - LandingDrop + spread.Y));
        var finalTarget = layer.WorldToLocal(new Vector2(destination.X, destination.Y - LandingDrop));
        // Coin 29, the last of a full burst, waits 0.87 seconds plus up to 0.05 of jitter.
        coin.Fly(run, flightTarget, finalTarget, index * CoinStagger + jitter);
    }

    private static void CoinSetOff(UICoin coin)
    {
        ShakeBalance(coin.Run!.Display);
        GameManager.Instance?.soundManager?.PlayCoinCollectSound();
    }

    private void CoinArrived(UICoin coin)
    {
        // Run is still set here because UICoin clears it only after this callback returns; for the
        // same reason the coin must not be launched again from within it.
        var run = coin.Run!;
        var from = run.currentBalance;
        run.Display.CountUp(run, from, from + run.coinValuePerVisual, CountUpSeconds);
        // Raised at once and not when the count-up ends, so a coin arriving within those 0.5
        // seconds continues from this one's end value.
        run.currentBalance += run.coinValuePerVisual;
        ReturnCoinToPool(coin);
    }

    private static void ShakeBalance(CoinBalanceDisplay display)
    {
        if (!display.Icon.Exists()) return;
        display.Shake(ShakeScale, ShakeSeconds, Ease.Punch);
    }

    private void InitPool()
    {
        coinSetOff ??= CoinSetOff;
        coinArrived ??= CoinArrived;
        for (var i = 0; i < PoolStep; i++)
            coinPool.Enqueue(UICoin.Create(CoinParent!.Object, CoinSprites.Token, coinSetOff, coinArrived));
    }

    private UICoin GetCoinFromPool()
    {
        while (true)
        {
            // An empty queue is refilled with coins under the current layer, so the loop ends even
            // when every coin left over was deleted.
            if (coinPool.Count == 0) InitPool();
            var coin = coinPool.Dequeue();
            // Coins of an earlier scene's layer were deleted with it.
            if (!coin.Image.Exists()) continue;
            coin.Image.Object.SetActive(true);
            return coin;
        }
    }

    private void ReturnCoinToPool(UICoin coin)
    {
        if (!coin.Image.Exists()) return;
        coin.Image.Object.SetActive(false);
        coinPool.Enqueue(coin);
    }
}
