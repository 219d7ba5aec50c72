using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tweening;

/// <summary>
/// Animates a value over time on the frame loop. Owned by the behaviour of its target, it ends
/// without completing when that object is hidden or destroyed. Configure it right after creating it;
/// its delay counts from its creation.
/// </summary>
public sealed class Tween : Work
{
    private readonly Action<Vector3> apply;
    private readonly Func<Vector3>? readStart;
    private readonly long startTicks;
    private readonly long durationTicks;
    private Vector3 from;
    private readonly Vector3 to;
    private long delayTicks;
    private Ease ease = Ease.OutQuad;
    private bool started;
    private Action? onStart;
    private Action<Vector3>? onUpdate;
    private Action? onComplete;

    private Tween(Behaviour owner, TweenProperty property, Func<Vector3>? readStart, Vector3 from, Vector3 to,
        double seconds, Action<Vector3> apply) : base(owner)
    {
        Property = property;
        this.readStart = readStart;
        this.from = from;
        this.to = to;
        this.apply = apply;
        startTicks = owner.Host.TimeTicks;
        durationTicks = TimeSpan.FromSeconds(Math.Max(0, seconds)).Ticks;
    }

    public TweenProperty Property { get; }

    /// <summary>Moves a rectangle's anchored position to <paramref name="to"/>, starting from where it is when the tween starts.</summary>
    public static Tween Move(UIRect target, Vector2 to, double seconds) =>
        Create(target, TweenProperty.Position, () => new Vector3(target.AnchoredPosition, 0), new Vector3(to, 0),
            seconds, v => target.AnchoredPosition = new Vector2(v.X, v.Y));

    /// <summary>Scales a rectangle to <paramref name="to"/>, starting from its scale when the tween starts.</summary>
    public static Tween Scale(UIRect target, Vector3 to, double seconds) =>
        Create(target, TweenProperty.Scale, () => target.Scale, to, seconds, v => target.Scale = v);

    /// <summary>Runs a number from one value to another, handing each step to <paramref name="onValue"/>.</summary>
    public static Tween Value(Behaviour owner, float from, float to, double seconds, Action<float> onValue) =>
        Create(owner, TweenProperty.Value, null, new Vector3(to, 0, 0), seconds, v => onValue(v.X), new Vector3(from, 0, 0));

    /// <summary>Ends every tween whose target is this object, without completing them.</summary>
    public static void StopAll(SceneObject target)
    {
        foreach (var w in target.work)
            if (w is Tween) w.End(WorkState.Cancelled);
    }

    public Tween SetDelay(double seconds)
    {
        delayTicks = TimeSpan.FromSeconds(Math.Max(0, seconds)).Ticks;
        return this;
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    public Tween OnStart(Action action) { onStart = action; return this; }
    public Tween OnUpdate(Action<Vector3> action) { onUpdate = action; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    private static Tween Create(Behaviour owner, TweenProperty property, Func<Vector3>? readStart, Vector3 to,
        double seconds, Action<Vector3> apply, Vector3 from = default)
    {
        if (property != TweenProperty.Value)
            foreach (var w in owner.Object.work)
                if (w is Tween t && t.Property == property) t.End(WorkState.Aborted);
        var tween = new Tween(owner, property, readStart, from, to, seconds, apply);
        tween.Register();
        return tween;
    }

    internal override void Step()
    {
        var elapsed = Owner.Host.TimeTicks - startTicks - delayTicks;
        if (elapsed < 0) return;
        if (!started)
        {
            started = true;
            if (readStart != null) from = readStart();
            if (!Invoke(onStart)) return;
        }
        var progress = durationTicks == 0 ? 1f : (float)Math.Min(1.0, (double)elapsed / durationTicks);
        var value = progress >= 1f && ease != Ease.Punch ? to : Vector3.Lerp(from, to, Easing.Evaluate(ease, progress));
        apply(value);
        if (onUpdate != null)
        {
            try { onUpdate(value); }
            catch (Exception e) { Owner.LogFault(e, "tween update"); }
            if (!IsRunning) return;
        }
        if (progress < 1f) return;
        End(WorkState.Completed);
        Invoke(onComplete);
    }

    private bool Invoke(Action? action)
    {
        if (action == null) return true;
        try { action(); }
        catch (Exception e) { Owner.LogFault(e, "tween callback"); }
        return IsRunning || State == WorkState.Completed;
    }
}
