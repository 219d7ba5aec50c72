using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>
/// The state of one reward being played back: how many coins fly, what each adds, the balance the
/// next count-up starts from and how many count-ups have finished.
/// </summary>
internal sealed class CoinRewardRun(int visualCount, int coinValuePerVisual, long baseBalance, long targetBalance,
    UIRect layer, CoinBalanceDisplay display, Label balanceText)
{
    public readonly int visualCount = visualCount;
    public readonly int coinValuePerVisual = coinValuePerVisual;
    public readonly long targetBalance = targetBalance;
    public long currentBalance = baseBalance;
    public int completedCount;
    public bool doneAnimation;

    public UIRect Layer { get; } = layer;
    public CoinBalanceDisplay Display { get; } = display;
    public UIRect BalanceUI => Display.Icon;
    public Label BalanceText { get; } = balanceText;

    /// <summary>
    /// True when the coins' or the count-ups' tweens can no longer finish: the layer or the balance
    /// display was hidden or went away with its scene.
    /// </summary>
    public bool Interrupted => !Layer.Object.ActiveInHierarchy || !BalanceUI.IsShown;

    /// <summary>True when the balance display is gone with its scene, so nothing of it may be touched.</summary>
    public bool DisplayGone => !BalanceUI.Exists() || !BalanceText.Exists();

    public void CountUpCompleted()
    {
        completedCount++;
        if (completedCount >= visualCount) doneAnimation = true;
    }
}
