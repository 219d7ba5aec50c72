/*
 * Measures an engine step under a load that stays the same from one call to the next, because the
 * tasks and tweens are made to outlast the run. Setup builds the scene once, and Frame, also used
 * there for warming up, moves a hand-driven clock and steps the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvix.Engine;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;

namespace Morvix.Benchmarks;

/// <summary>One frame of a scene with 1,000 objects, 200 waiting tasks and 100 running tweens.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmark
{
    private SteppedClock clock = null!;
    private EngineHost host = null!;

    private sealed class Idle : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        clock = new SteppedClock();
        host = new EngineHost(clock);
        var root = host.CreateObject("Root");
        var objects = new List<SceneObject>();
        for (var i = 0; i < 999; i++)
        {
            // Ten-deep chains under the root, like nested panels and rows.
            var parent = i % 10 == 0 ? root : objects[^1];
            // Objects 0, 10, 20 and so on hang from the root, the others from the one before; with
            // the root that makes 1,000.
            objects.Add(parent.CreateChild($"O{i}"));
        }
        var never = false;
        for (var i = 0; i < 200; i++)
        {
            var owner = objects[i].AddBehaviour<Idle>();
            // Half the tasks wait on time, half on a condition that stays false.
            owner.StartTask(i % 2 == 0 ? WaitLong() : WaitFor(() => never));
        }
        for (var i = 0; i < 100; i++)
        {
            // Objects 200 to 299 carry the tweens, apart from those with tasks.
            var rect = objects[200 + i].AddBehaviour<UIRect>();
            Tween.Move(rect, new Vector2(i, i), 1e6).SetEase(Ease.Linear);
        }
        for (var i = 0; i < 60; i++) Frame();
    }

    private static IEnumerator<Wait> WaitLong()
    {
        yield return Wait.Seconds(1e6);
    }

    private static IEnumerator<Wait> WaitFor(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    [Benchmark]
    public void Frame()
    {
        clock.Advance(host.FrameInterval);
        host.Step();
    }
}
