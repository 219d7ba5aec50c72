using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>
/// One pooled coin of the reward animation: a 40 × 40 picture in the coin layer, never a click target. It keeps
/// its move tween, its callbacks and the state of the flight it is on, so a flight allocates nothing.
/// </summary>
public sealed class UICoin
{
    public const string Name = "UICoin";
    public const float Size = 40;
    private const double FlightSeconds = 0.5;
    private const double SettleSeconds = 0.15;

    private readonly Action<UICoin> setOff;
    private readonly Action<UICoin> arrived;
    private readonly Action flightStarted;
    private readonly Action flightEnded;
    private readonly Action settled;
    private Tween? move;
    private Vector2 finalTarget;

    private UICoin(Image image, Action<UICoin> setOff, Action<UICoin> arrived)
    {
        Image = image;
        this.setOff = setOff;
        this.arrived = arrived;
        flightStarted = () => this.setOff(this);
        settled = () =>
        {
            this.arrived(this);
            Run = null;
        };
        flightEnded = () => Move(finalTarget, SettleSeconds).SetEase(Ease.InQuad).OnComplete(settled);
    }

    public Image Image { get; }

    /// <summary>The animation the coin flies for; set while it is out of the pool.</summary>
    internal CoinRewardRun? Run { get; private set; }

    /// <summary>
    /// A new coin under <paramref name="layer"/>, hidden until the pool hands it out. <paramref name="setOff"/> is
    /// called as a flight starts after its delay, <paramref name="arrived"/> once the coin has settled.
    /// </summary>
    public static UICoin Create(SceneObject layer, Sprite sprite, Action<UICoin> setOff, Action<UICoin> arrived)
    {
        var obj = layer.CreateChild(Name);
        var rect = obj.AddBehaviour<UIRect>();
        rect.SizeDelta = new Vector2(Size);
        rect.Scale = Vector3.One;
        var image = obj.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.ClickTarget = false;
        obj.SetActive(false);
        return new UICoin(image, setOff, arrived);
    }

    /// <summary>
    /// Flies from where the coin is to <paramref name="flightTarget"/> (0.5 s, out-quad) after
    /// <paramref name="delay"/>, then settles on <paramref name="settleTarget"/> (0.15 s, in-quad).
    /// </summary>
    internal void Fly(CoinRewardRun run, Vector2 flightTarget, Vector2 settleTarget, double delay)
    {
        Run = run;
        finalTarget = settleTarget;
        Move(flightTarget, FlightSeconds).SetEase(Ease.OutQuad).SetDelay(delay).OnStart(flightStarted).OnComplete(flightEnded);
    }

    private Tween Move(Vector2 to, double seconds) => move = move?.Restart(to, seconds) ?? Tween.Move(Image.Rect, to, seconds);
}
