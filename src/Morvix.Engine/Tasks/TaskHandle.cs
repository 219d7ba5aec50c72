using Morvix.Engine.Scenes;

namespace Morvix.Engine.Tasks;

/// <summary>
/// A cooperative task: a C# iterator stepped by the frame loop. Owned by the behaviour that
/// started it, it ends silently when that behaviour's object is hidden or destroyed. Ending a
/// task disposes its iterators, so their finally blocks run; nothing else of its code does.
/// </summary>
public sealed class TaskHandle : Work
{
    private readonly Stack<IEnumerator<Wait>> stack = new(2);
    private Wait current;
    private long waitUntilTicks;
    private long resumeAfterFrame;

    private TaskHandle(Behaviour owner) : base(owner) { }

    internal static TaskHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var task = new TaskHandle(owner);
        task.stack.Push(routine);
        if (task.Register()) task.Advance();
        else routine.Dispose();
        return task;
    }

    internal override void Step()
    {
        if (!IsReady()) return;
        Advance();
    }

    private bool IsReady()
    {
        var host = Owner.Host;
        if (host.FrameCount <= resumeAfterFrame) return false;
        return current.What switch
        {
            Wait.Kind.NextFrame => true,
            Wait.Kind.Seconds => host.TimeTicks >= waitUntilTicks,
            Wait.Kind.Until => ((Func<bool>)current.Target!)(),
            Wait.Kind.DotNetTask => ((Task)current.Target!).IsCompleted,
            Wait.Kind.Handle => !((TaskHandle)current.Target!).IsRunning,
            _ => true,
        };
    }

    // Runs steps until the routine waits for something or ends.
    private void Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var routine = stack.Peek();
            bool moved;
            try { moved = routine.MoveNext(); }
            catch (Exception e)
            {
                Owner.LogFault(e, "task");
                End(WorkState.Faulted);
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop().Dispose();
                continue;
            }
            var wait = routine.Current;
            if (wait.What == Wait.Kind.Nested)
            {
                stack.Push((IEnumerator<Wait>)wait.Target!);
                continue;
            }
            current = wait;
            resumeAfterFrame = Owner.Host.FrameCount;
            waitUntilTicks = Owner.Host.TimeTicks + wait.Ticks;
            return;
        }
        if (IsRunning) End(WorkState.Completed);
    }

    private protected override void OnEnded()
    {
        current = default;
        while (stack.Count > 0)
        {
            try { stack.Pop().Dispose(); }
            catch (Exception e) { Owner.LogFault(e, "task cleanup"); }
        }
    }
}
