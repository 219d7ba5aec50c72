using Microsoft.Extensions.Logging;
using Morvix.Engine.Tasks;

namespace Morvix.Engine.Scenes;

/// <summary>
/// Code attached to a <see cref="SceneObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time the object is shown (at once when it is
/// added to a shown object; later for an object created hidden or under a hidden parent).</item>
/// <item><see cref="OnShown"/>: right after <see cref="OnCreate"/>, and each time the object becomes
/// shown again. Showing an already shown object calls nothing.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame in which the object is shown,
/// before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/>: every frame while shown.</item>
/// <item><see cref="OnHidden"/>: when the object, or an ancestor, is hidden; also before destruction
/// when it was shown. Every task, schedule and tween the behaviour owns ends silently first.</item>
/// <item><see cref="OnDestroyed"/>: once, when the object is destroyed, only if <see cref="OnCreate"/> ran.
/// Children are destroyed before their parent.</item>
/// </list>
/// Parents are shown and hidden before their children; siblings in sibling order.
/// <see cref="OnPause"/> reaches shown behaviours; <see cref="OnQuit"/> reaches every created one.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? owner;
    private ILogger? logger;

    public SceneObject Object => owner ?? throw new InvalidOperationException("The behaviour is not attached.");
    public EngineHost Host => Object.Host;
    public bool IsAttached => owner != null;
    public bool IsCreated { get; private set; }
    public bool IsShown { get; private set; }
    internal bool FirstFrameDone { get; set; }

    /// <summary>True when the type has its own <see cref="OnFrame"/>: only those are called after the first frame.</summary>
    internal bool HasOnFrame => FrameOverrides.HasOnFrame(GetType());

    /// <summary>A logger named after the behaviour's type.</summary>
    protected ILogger Log => logger ??= Host.LoggerFactory.CreateLogger(GetType().Name);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame(float deltaSeconds) { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a task owned by this behaviour; its first step runs before this returns.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine) => TaskHandle.Start(this, routine);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> from now.</summary>
    public Schedule RunAfter(double seconds, Action action) => Schedule.Start(this, action, seconds, null);

    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> seconds; with a zero
    /// <paramref name="firstDelay"/> the first call happens before this returns.</summary>
    public Schedule RunEvery(double interval, Action action, double firstDelay = 0) =>
        Schedule.Start(this, action, firstDelay, interval);

    /// <summary>Ends every task, schedule and tween this behaviour owns.</summary>
    public void StopAllWork()
    {
        foreach (var w in Object.work)
            if (w.Owner == this) w.End(WorkState.Cancelled);
    }

    internal void Attach(SceneObject target)
    {
        if (owner != null) throw new InvalidOperationException("A behaviour belongs to one object.");
        owner = target;
    }

    internal void Show()
    {
        if (IsShown || Object.IsDestroyed) return;
        if (!IsCreated)
        {
            IsCreated = true;
            Guard(OnCreate, nameof(OnCreate));
            if (!Object.ActiveInHierarchy) return;
        }
        IsShown = true;
        // Not through Guard: a delegate of a virtual method is a new object each time, and pooled objects show and hide often.
        try { OnShown(); }
        catch (Exception e) { LogFault(e, nameof(OnShown)); }
    }

    internal void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        try { OnHidden(); }
        catch (Exception e) { LogFault(e, nameof(OnHidden)); }
    }

    internal void Destroy()
    {
        IsShown = false;
        if (IsCreated) Guard(OnDestroyed, nameof(OnDestroyed));
    }

    internal void Frame(float delta)
    {
        if (!FirstFrameDone)
        {
            FirstFrameDone = true;
            Guard(OnFirstFrame, nameof(OnFirstFrame));
            if (!IsShown) return;
        }
        try { OnFrame(delta); }
        catch (Exception e) { LogFault(e, nameof(OnFrame)); }
    }

    internal void Guard(Action call, string step)
    {
        try { call(); }
        catch (Exception e) { LogFault(e, step); }
    }

    internal void LogFault(Exception e, string step) =>
        Log.LogError(e, "{Behaviour}.{Step} on {Object} failed", GetType().Name, step, owner?.Path);
}
