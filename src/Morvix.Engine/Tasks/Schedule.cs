using Morvix.Engine.Scenes;

namespace Morvix.Engine.Tasks;

/// <summary>A delayed or repeated call on the frame loop, owned like a task.</summary>
public sealed class Schedule : Work
{
    private readonly Action action;
    private readonly long? intervalTicks;
    private long dueTicks;

    private Schedule(Behaviour owner, Action action, long dueTicks, long? intervalTicks) : base(owner)
    {
        this.action = action;
        this.dueTicks = dueTicks;
        this.intervalTicks = intervalTicks;
    }

    internal static Schedule Start(Behaviour owner, Action action, double delaySeconds, double? intervalSeconds)
    {
        long? interval = intervalSeconds is { } s ? Math.Max(1, TimeSpan.FromSeconds(s).Ticks) : null;
        var delay = TimeSpan.FromSeconds(Math.Max(0, delaySeconds)).Ticks;
        var schedule = new Schedule(owner, action, owner.Host.TimeTicks + delay, interval);
        if (schedule.Register() && delay == 0 && interval != null) schedule.Fire();
        return schedule;
    }

    internal override void Step()
    {
        // Due times advance by whole intervals from the start, so a slow frame never makes the calls drift.
        if (IsRunning && Owner.Host.TimeTicks >= dueTicks) Fire();
    }

    private void Fire()
    {
        if (intervalTicks is { } interval) dueTicks += interval;
        else End(WorkState.Completed);
        try { action(); }
        catch (Exception e) { Owner.LogFault(e, "scheduled call"); }
    }
}
