using System.Numerics;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>
/// The tweens reward animations run on one balance icon, kept for reuse: its shake and its count-ups, so the
/// frames of an animation allocate nothing but the balance texts they write.
/// </summary>
internal sealed class CoinBalanceDisplay(UIRect icon)
{
    private readonly List<CoinCountUp> countUps = [];
    private Tween? shake;

    public UIRect Icon { get; } = icon;

    /// <summary>A new shake replaces the running one; the count-ups on the icon go on.</summary>
    public void Shake(Vector3 to, double seconds, Ease ease)
    {
        Icon.Scale = Vector3.One;
        shake = shake?.Restart(to, seconds) ?? Tween.Scale(Icon, to, seconds);
        shake.SetEase(ease);
    }

    public void CountUp(CoinRewardRun run, float from, float to, double seconds)
    {
        CoinCountUp? free = null;
        foreach (var countUp in countUps)
            if (!countUp.IsRunning)
            {
                free = countUp;
                break;
            }
        if (free == null) countUps.Add(free = new CoinCountUp(Icon));
        free.Start(run, from, to, seconds);
    }
}
