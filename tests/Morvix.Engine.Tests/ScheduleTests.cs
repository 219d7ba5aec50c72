/*
 * Checks RunEvery and RunAfter against engine time: callbacks add the current time to a list,
 * RunFor passes simulated time, and the list is then compared. Callbacks run on frames, so a due
 * time is checked as a range one frame wide.
 */
using Morvix.Engine.Tasks;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

public class ScheduleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<double> calls = [];
    private readonly Probe owner;

    public ScheduleTests() => owner = host.Engine.CreateObject("Owner").AddBehaviour<Probe>();

    private double FrameSeconds => host.Engine.FrameInterval.TotalSeconds;

    [Fact]
    public void Every_five_seconds_fires_at_once_then_at_five_and_ten()
    {
        owner.RunEvery(5, () => calls.Add(host.Engine.Time));
        host.RunFor(12);
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, calls[0]);
        Assert.InRange(calls[1], 5, 5 + FrameSeconds);
        Assert.InRange(calls[2], 10, 10 + FrameSeconds);
    }

    [Fact]
    public void Every_with_a_first_delay_waits_for_it_first()
    {
        // Due at 2 and 7 seconds; the next call, at 12, lies beyond the 8 seconds run.
        owner.RunEvery(5, () => calls.Add(host.Engine.Time), firstDelay: 2);
        host.RunFor(8);
        Assert.Equal(2, calls.Count);
        Assert.InRange(calls[0], 2, 2 + FrameSeconds);
        Assert.InRange(calls[1], 7, 7 + FrameSeconds);
    }

    [Fact]
    public void After_fires_once_and_a_cancelled_or_orphaned_schedule_never_fires()
    {
        var once = owner.RunAfter(3, () => calls.Add(host.Engine.Time));
        // Negative values mark calls that must not happen; either one would break the single-entry
        // check below.
        var cancelled = owner.RunAfter(1, () => calls.Add(-1));
        cancelled.Cancel();
        var other = host.Engine.CreateObject("Other").AddBehaviour<Probe>();
        // Without a first delay this would fire at once, before its owner is destroyed.
        var orphan = other.RunEvery(1, () => calls.Add(-2), firstDelay: 1);
        other.Object.Destroy();
        host.RunFor(10);
        Assert.Single(calls);
        Assert.InRange(calls[0], 3, 3 + FrameSeconds);
        Assert.Equal(WorkState.Completed, once.State);
        Assert.Equal(WorkState.Cancelled, orphan.State);
    }
}
