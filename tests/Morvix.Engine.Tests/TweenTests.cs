/*
 * Checks tweens on a UI rectangle: the values they give, when they start and end, what replaces or
 * stops them, and how a finished or running one is restarted. Tests start tweens through the
 * static Tween methods, pass simulated time with RunFor, then read the rectangle, the callbacks'
 * notes and the tween's state. A replaced tween ends as Aborted, while one that is stopped or
 * loses its target ends as Cancelled. Times are checked to within one frame, because tweens move
 * on frames.
 */
using System.Numerics;
using Morvix.Engine.Tasks;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

public class TweenTests
{
    private readonly HeadlessHost host = new();
    private readonly UIRect rect;

    public TweenTests() => rect = host.Engine.CreateObject("Rect").AddBehaviour<UIRect>();

    /// <summary>
    /// At half time InQuad gives 0.5 × 0.5 = 0.25 of the way and OutQuad 1 − 0.25 = 0.75. Punch is
    /// back at its start value both at half time and at the end.
    /// </summary>
    public static TheoryData<Ease, float, float> Eases => new()
    {
        // ease, value at half time (from 0 to 100), value at the end
        { Ease.Linear, 50f, 100f },
        { Ease.InQuad, 25f, 100f },
        { Ease.OutQuad, 75f, 100f },
        { Ease.Punch, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void A_value_tween_follows_its_ease_and_ends_on_time(Ease ease, float atHalf, float atEnd)
    {
        var seen = new List<(double time, float value)>();
        // Minus one means not completed yet and fails the range check below if the callback never
        // runs.
        var completedAt = -1.0;
        Tween.Value(rect, 0, 100, 1, v => seen.Add((host.Engine.Time, v)))
            .SetEase(ease)
            .OnComplete(() => completedAt = host.Engine.Time);
        host.RunFor(0.5);
        Assert.Equal(atHalf, seen[^1].value, 0.01f);
        // Brings the total to 1.1 s, past the end, so the last value seen is the final one.
        host.RunFor(0.6);
        Assert.Equal(atEnd, seen[^1].value, 0.01f);
        Assert.InRange(completedAt, 1.0, 1.0 + host.Engine.FrameInterval.TotalSeconds);
    }

    [Fact]
    public void A_punch_swings_out_towards_its_end_value_and_comes_back()
    {
        var peak = 0f;
        rect.Scale = Vector3.One;
        Tween.Scale(rect, new Vector3(1.3f), 0.2).SetEase(Ease.Punch).OnUpdate(v => peak = Math.Max(peak, v.X));
        host.RunFor(0.3);
        // The peak need not be exactly 1.3, as frames sample the swing at intervals.
        Assert.InRange(peak, 1.2f, 1.4f);
        Assert.Equal(Vector3.One, rect.Scale);
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_rectangle_is_when_it_starts()
    {
        var started = -1.0;
        var move = Tween.Move(rect, new Vector2(100, 0), 0.5).SetDelay(1).SetEase(Ease.Linear)
            .OnStart(() => started = host.Engine.Time);
        host.RunFor(0.5);
        // Moves the rectangle halfway through the delay; a start value read when the tween was
        // created would still be 0.
        rect.AnchoredPosition = new Vector2(50, 0);
        host.RunFor(0.5 + host.Engine.FrameInterval.TotalSeconds);
        Assert.InRange(started, 1.0, 1.0 + host.Engine.FrameInterval.TotalSeconds);
        // From 50 to 100 in 0.5 s is about 3.3 a frame, so one step stays below 55. Starting from
        // 0 would give about 6.7, outside the range.
        Assert.InRange(rect.AnchoredPosition.X, 50, 55);
        host.RunFor(1);
        Assert.Equal(new Vector2(100, 0), rect.AnchoredPosition);
        Assert.Equal(WorkState.Completed, move.State);
    }

    [Fact]
    public void A_newer_move_replaces_the_running_one_which_reports_aborted()
    {
        var firstCompleted = false;
        var first = Tween.Move(rect, new Vector2(100, 0), 1).OnComplete(() => firstCompleted = true);
        var second = Tween.Move(rect, new Vector2(0, 100), 1);
        // Runs on the same rectangle but is not a move, so the newer move must leave it alone.
        var count = Tween.Value(rect, 0, 1, 1, _ => { });
        host.RunFor(1.1);
        Assert.Equal(WorkState.Aborted, first.State);
        Assert.False(firstCompleted);
        Assert.Equal(WorkState.Completed, second.State);
        Assert.Equal(WorkState.Completed, count.State);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
    }

    [Fact]
    public void Tweens_of_a_deleted_or_stopped_target_end_without_completing()
    {
        var completed = 0;
        var other = host.Engine.CreateObject("Other").AddBehaviour<UIRect>();
        var onDeleted = Tween.Move(other, new Vector2(10, 10), 0.5).OnComplete(() => completed++);
        var onStopped = Tween.Scale(rect, new Vector3(2), 0.5).OnComplete(() => completed++);
        // Lets both tweens run for a frame, so that they are ended while under way.
        host.StepFrames();
        other.Object.Destroy();
        // Takes the scene object, not the behaviour that the tween was started on.
        Tween.StopAll(rect.Object);
        host.RunFor(1);
        Assert.Equal(0, completed);
        Assert.Equal(WorkState.Cancelled, onDeleted.State);
        Assert.Equal(WorkState.Cancelled, onStopped.State);
    }

    public enum RestartMoment { FromItsOwnCompletion, AFrameAfterItEnded, WhileRunning, AfterItsObjectWasHiddenAndShown }

    [Theory]
    [InlineData(RestartMoment.FromItsOwnCompletion, 1)]
    [InlineData(RestartMoment.AFrameAfterItEnded, 1)]
    [InlineData(RestartMoment.WhileRunning, 0)]
    [InlineData(RestartMoment.AfterItsObjectWasHiddenAndShown, 0)]
    public void A_restarted_move_plays_once_more_stepped_once_a_frame_with_only_its_new_callbacks(RestartMoment moment,
        int firstCompletions)
    {
        var (completedFirst, completedSecond, updates) = (0, 0, 0);
        var restartedAt = -1.0;
        var endedAt = -1.0;
        // Declared before its value exists because Restart captures the variable; the move is
        // assigned before any frame can call Restart.
        Tween move = null!;
        void Restart()
        {
            restartedAt = host.Engine.Time;
            // The same tween object is reused. Its first delay of 0.1 s and its first completion
            // callback must not carry over, which the timing and the counters below check.
            move.Restart(new Vector2(0, 100), 0.5).SetEase(Ease.Linear)
                .OnUpdate(_ => updates++)
                .OnComplete(() => (completedSecond, endedAt) = (completedSecond + 1, host.Engine.Time));
        }
        // Delay and move together take 0.6 s; the waits below are chosen around that.
        move = Tween.Move(rect, new Vector2(100, 0), 0.5).SetDelay(0.1).SetEase(Ease.InQuad).OnComplete(() =>
        {
            completedFirst++;
            if (moment == RestartMoment.FromItsOwnCompletion) Restart();
        });

        switch (moment)
        {
            case RestartMoment.AFrameAfterItEnded:
                // Past 0.6 s, so the first run has completed and its callback has been counted.
                host.RunFor(0.7);
                Restart();
                break;
            case RestartMoment.WhileRunning:
                // Inside the move, which runs from 0.1 to 0.6 s, so the first completion must
                // never be counted.
                host.RunFor(0.3);
                Restart();
                break;
            case RestartMoment.AfterItsObjectWasHiddenAndShown:
                host.RunFor(0.3);
                // Hiding ends the tween; the object is shown again first because a restart on a
                // hidden target is cancelled at once.
                rect.Object.SetActive(false);
                rect.Object.SetActive(true);
                Restart();
                break;
        }
        // Enough for the longest case, a restart from the completion at about 0.6 s plus 0.5 s of
        // the second run.
        host.RunFor(1.5);

        Assert.Equal((firstCompletions, 1), (completedFirst, completedSecond));
        // Neither delayed nor stepped twice a frame: 15 frames of 1/30 s, the last one at 0.5 s.
        Assert.InRange(endedAt - restartedAt, 0.5, 0.5 + host.Engine.FrameInterval.TotalSeconds);
        Assert.InRange(updates, 15, 16);
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        Assert.Equal(WorkState.Completed, move.State);
    }

    [Fact]
    public void A_restart_keeps_the_rules_of_a_new_tween_it_replaces_another_move_and_a_hidden_target_ends_it()
    {
        var shake = Tween.Scale(rect, new Vector3(2), 0.2);
        // Lets the 0.2 s scale tween complete, so that its restart below begins from an ended
        // tween.
        host.RunFor(0.3);
        var other = Tween.Move(rect, new Vector2(10, 0), 1);
        var move = Tween.Move(host.Engine.CreateObject("Second").AddBehaviour<UIRect>(), Vector2.Zero, 0.1);
        host.StepFrames();

        shake.Restart(new Vector3(3), 0.2);
        // Aborts the earlier move, whose restart then aborts this one in turn: a restart replaces
        // a running move just as a new tween does.
        var moveOfRect = Tween.Move(rect, new Vector2(20, 0), 1);
        Assert.Equal(WorkState.Aborted, other.State);
        var restarted = other.Restart(new Vector2(30, 0), 0.2);
        Assert.Equal(WorkState.Aborted, moveOfRect.State);
        host.RunFor(0.3);
        // Both restarts reached their ends, so scaling and moving the same rectangle do not
        // replace each other.
        Assert.Equal((new Vector2(30, 0), new Vector3(3)), (rect.AnchoredPosition, rect.Scale));
        Assert.Equal(WorkState.Completed, restarted.State);

        move.Owner.Object.SetActive(false);
        // Restart still returns a tween, but one that is already cancelled.
        Assert.Equal(WorkState.Cancelled, move.Restart(Vector2.One, 0.1).State);
    }
}
