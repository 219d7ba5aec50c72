using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tweening;

/// <summary>
/// Animates a value over time on the frame loop. Owned by the behaviour of its target, it ends
/// without completing when that object is hidden or destroyed. Configure it right after creating or
/// restarting it; its delay counts from then.
/// </summary>
public sealed class Tween : Work
{
    private readonly Action<Vector3> apply;
    private readonly Func<Vector3>? readStart;
    private long startTicks;
    private long durationTicks;
    private Vector3 from;
    private Vector3 to;
    private long delayTicks;
    private Ease ease;
    private bool started;
    private Action? onStart;
    private Action<Vector3>? onUpdate;
    private Action? onComplete;

    private Tween(Behaviour owner, TweenProperty property, Func<Vector3>? readStart, Vector3 from, Vector3 to,
        double seconds, Action<Vector3> apply) : base(owner)
    {
        Property = property;
        this.readStart = readStart;
        this.apply = apply;
        Arm(from, to, seconds);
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

    /// <summary>
    /// Plays this move again towards <paramref name="to"/>, as a new move of its rectangle would: from where the
    /// rectangle is when it starts, with no delay, the default ease and no callbacks until they are set again. A
    /// pooled object keeps its tweens this way instead of creating new ones (and their callbacks) for every use.
    /// </summary>
    public Tween Restart(Vector2 to, double seconds) => Rearm(TweenProperty.Position, default, new Vector3(to, 0), seconds);

    /// <summary>Plays this scale tween again towards <paramref name="to"/>, as a new one of its rectangle would.</summary>
    public Tween Restart(Vector3 to, double seconds) => Rearm(TweenProperty.Scale, default, to, seconds);

    /// <summary>Plays this value tween again from <paramref name="from"/> to <paramref name="to"/>, as a new one would.</summary>
    public Tween Restart(float from, float to, double seconds) =>
        Rearm(TweenProperty.Value, new Vector3(from, 0, 0), new Vector3(to, 0, 0), seconds);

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
        AbortOthers(owner, property, null);
        var tween = new Tween(owner, property, readStart, from, to, seconds, apply);
        tween.Register();
        return tween;
    }

    private Tween Rearm(TweenProperty property, Vector3 start, Vector3 end, double seconds)
    {
        if (property != Property) throw new InvalidOperationException($"A {Property} tween cannot play a {property} tween.");
        AbortOthers(Owner, property, this);
        Arm(start, end, seconds);
        RegisterAgain();
        return this;
    }

    // A move or scale tween replaces the running one of the same target.
    private static void AbortOthers(Behaviour owner, TweenProperty property, Tween? keep)
    {
        if (property == TweenProperty.Value) return;
        foreach (var w in owner.Object.work)
            if (w is Tween t && t != keep && t.Property == property) t.End(WorkState.Aborted);
    }

    private void Arm(Vector3 start, Vector3 end, double seconds)
    {
        from = start;
        to = end;
        startTicks = Owner.Host.TimeTicks;
        durationTicks = TimeSpan.FromSeconds(Math.Max(0, seconds)).Ticks;
        delayTicks = 0;
        ease = Ease.OutQuad;
        started = false;
        onStart = null;
        onUpdate = null;
        onComplete = null;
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
