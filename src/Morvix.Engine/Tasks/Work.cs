using Morvix.Engine.Scenes;

namespace Morvix.Engine.Tasks;

/// <summary>Something stepped by the frame loop on behalf of a behaviour: a task, a schedule or a tween.</summary>
public abstract class Work
{
    private protected Work(Behaviour owner)
    {
        Owner = owner;
        StartedFrame = owner.Host.FrameCount;
    }

    public Behaviour Owner { get; }
    public WorkState State { get; private set; } = WorkState.Running;
    public bool IsRunning => State == WorkState.Running;

    /// <summary>Work started during a frame is not stepped again in that frame.</summary>
    internal long StartedFrame { get; private set; }

    /// <summary>Stops the work; no more of its code runs.</summary>
    public void Cancel() => End(WorkState.Cancelled);

    internal void End(WorkState state)
    {
        if (State != WorkState.Running) return;
        State = state;
        OnEnded();
    }

    private protected virtual void OnEnded() { }

    internal abstract void Step();

    /// <summary>Registers the work with its owner's object, or ends it at once when the owner is not shown.</summary>
    private protected bool Register()
    {
        if (!Owner.IsShown || Owner.Object.IsDestroyed)
        {
            State = WorkState.Cancelled;
            return false;
        }
        if (Owner.Object.work.Count == 0) Owner.Host.FrameListChanged();
        Owner.Object.work.Add(this);
        return true;
    }

    /// <summary>Runs this work again as if it had just been started, ended or not.</summary>
    private protected bool RegisterAgain()
    {
        State = WorkState.Running;
        StartedFrame = Owner.Host.FrameCount;
        // Work that ended this frame stays listed until the frame has stepped its object.
        if (Owner.IsShown && !Owner.Object.IsDestroyed && Owner.Object.work.Contains(this)) return true;
        return Register();
    }
}
