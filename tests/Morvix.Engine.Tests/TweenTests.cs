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
        var completedAt = -1.0;
        Tween.Value(rect, 0, 100, 1, v => seen.Add((host.Engine.Time, v)))
            .SetEase(ease)
            .OnComplete(() => completedAt = host.Engine.Time);
        host.RunFor(0.5);
        Assert.Equal(atHalf, seen[^1].value, 0.01f);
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
        rect.AnchoredPosition = new Vector2(50, 0);
        host.RunFor(0.5 + host.Engine.FrameInterval.TotalSeconds);
        Assert.InRange(started, 1.0, 1.0 + host.Engine.FrameInterval.TotalSeconds);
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
        host.StepFrames();
        other.Object.Destroy();
        Tween.StopAll(rect.Object);
        host.RunFor(1);
        Assert.Equal(0, completed);
        Assert.Equal(WorkState.Cancelled, onDeleted.State);
        Assert.Equal(WorkState.Cancelled, onStopped.State);
    }
}
