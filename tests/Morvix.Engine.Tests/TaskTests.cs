/*
 * Runs tasks written as iterators that yield Wait values, and checks the frame in which they go on
 * and the state they end in. Iterators write their progress into the shared steps list, while
 * StepFrames and RunFor move the engine. The constructor makes a visible owner, since a task's
 * life is tied to the behaviour that starts it. The tests end tasks by completion, cancellation, a
 * lost owner or an exception.
 */
using Morvix.Engine.Tasks;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

public class TaskTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> steps = [];
    private readonly Probe owner;

    public TaskTests() => owner = host.Engine.CreateObject("Owner").AddBehaviour<Probe>();

    /// <summary>
    /// An iterator's body does not run until it is advanced, so "before" in the list proves that
    /// the task took its first step.
    /// </summary>
    private IEnumerator<Wait> Routine(Wait wait)
    {
        steps.Add("before");
        yield return wait;
        steps.Add("after");
    }

    /// <summary>
    /// A frame lasts 1/30 s, so one second is still open after 29 frames and over after 30. The
    /// awaited task yields twice and ends in frame 2, and the waiting task resumes in that same
    /// frame.
    /// </summary>
    public static TheoryData<string, int, int> Waits => new()
    {
        // wait, frames after which "after" must not have run yet, frames after which it must have run
        { "next frame", 0, 1 },
        { "one second", 29, 30 },
        { "until flag", 3, 4 },
        { "completed .NET task", 0, 1 },
        { "faulted .NET task", 0, 1 },
        { "task handle", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_task_runs_its_first_step_at_once_and_resumes_when_its_wait_is_over(string kind, int notYet, int done)
    {
        var flag = false;
        // The faulted case expects the same outcome as the completed one: a failed .NET task ends
        // the wait and does not fault the task that waited for it.
        var wait = kind switch
        {
            "next frame" => Wait.NextFrame,
            "one second" => Wait.Seconds(1),
            "until flag" => Wait.Until(() => flag),
            "completed .NET task" => Wait.For(Task.CompletedTask),
            "faulted .NET task" => Wait.For(Task.FromException(new IOException("offline"))),
            "task handle" => Wait.For(owner.StartTask(Frames(2))),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var task = owner.StartTask(Routine(wait));
        Assert.Equal(["before"], steps);

        host.StepFrames(notYet);
        // Raised after three frames with the wait still open; the condition is found true in the
        // fourth.
        if (kind == "until flag") flag = true;
        Assert.Equal(["before"], steps);
        // The difference is one in every row, which pins the resumption to a single frame.
        host.StepFrames(done - notYet);
        Assert.Equal(["before", "after"], steps);
        Assert.Equal(WorkState.Completed, task.State);
    }

    private static IEnumerator<Wait> Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return Wait.NextFrame;
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_the_outer_one_resumes_after_it()
    {
        IEnumerator<Wait> Inner()
        {
            steps.Add("inner start");
            yield return Wait.NextFrame;
            steps.Add("inner end");
        }
        IEnumerator<Wait> Outer()
        {
            steps.Add("outer start");
            yield return Wait.For(Inner());
            steps.Add("outer end");
        }
        owner.StartTask(Outer());
        // The inner routine's first step runs within StartTask too, before any frame.
        Assert.Equal(["outer start", "inner start"], steps);
        host.StepFrames();
        // One frame ends the inner routine and resumes the outer one, so nesting costs no extra
        // frame.
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], steps);
    }

    public static TheoryData<string> Endings => ["hide owner", "destroy owner", "cancel handle", "hide parent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_task_ends_silently_when_its_owner_goes_or_its_handle_stops_it(string how)
    {
        var parent = host.Engine.CreateObject("Parent");
        var child = parent.CreateChild("Child").AddBehaviour<Probe>();
        var cleanedUp = false;
        IEnumerator<Wait> Routine()
        {
            // The wait is never finished here, so the finally block can run only if the engine
            // disposes the iterator when it ends the task.
            try
            {
                yield return Wait.Seconds(1);
                steps.Add("ran on");
            }
            finally { cleanedUp = true; }
        }
        var task = child.StartTask(Routine());
        switch (how)
        {
            case "hide owner": child.Object.SetActive(false); break;
            case "destroy owner": child.Object.Destroy(); break;
            case "cancel handle": task.Cancel(); break;
            case "hide parent": parent.SetActive(false); break;
        }
        // Showing the owner again must not revive a task that hiding it has ended.
        child.Object.SetActive(true);
        // Longer than the one-second wait, so a task still alive would have added "ran on".
        host.RunFor(2);
        Assert.Empty(steps);
        Assert.Equal(WorkState.Cancelled, task.State);
        Assert.True(cleanedUp);
    }

    [Fact]
    public void A_task_on_a_surviving_object_survives_a_scene_change_and_others_end()
    {
        host.Engine.RegisterScene("Next", _ => { });
        var keeper = host.Engine.CreateObject("Keeper").AddBehaviour<Probe>();
        host.Engine.KeepAcrossScenes(keeper.Object);
        var kept = keeper.StartTask(Routine(Wait.Seconds(1)));
        var lost = owner.StartTask(Routine(Wait.Seconds(1)));
        host.Engine.LoadScene("Next");
        host.RunFor(1.1);
        Assert.Equal(WorkState.Completed, kept.State);
        Assert.Equal(WorkState.Cancelled, lost.State);
        // Both tasks took their first step, but the kept one alone reached its second.
        Assert.Equal(["before", "before", "after"], steps);
    }

    [Fact]
    public void A_throwing_task_is_faulted_and_logged()
    {
        IEnumerator<Wait> Bad()
        {
            // Puts the throw in the second step, so it happens inside the frame loop and not in
            // StartTask. StepFrames must return normally, with the exception going to the log.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken");
        }
        var task = owner.StartTask(Bad());
        host.StepFrames();
        Assert.Equal(WorkState.Faulted, task.State);
        Assert.Contains(host.Logs.Lines, l => l.Exception?.Message == "broken");
    }

    [Fact]
    public void Starting_a_task_on_a_hidden_behaviour_runs_nothing()
    {
        owner.Object.SetActive(false);
        // The caller still gets a handle, already cancelled, and not even the first step has run.
        var task = owner.StartTask(Routine(Wait.NextFrame));
        Assert.Empty(steps);
        Assert.Equal(WorkState.Cancelled, task.State);
    }
}
