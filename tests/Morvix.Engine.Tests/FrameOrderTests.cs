/*
 * Steps a headless engine by hand to check that changes made between two frames count from the
 * next one. Counter tallies its frames, and the theory compares the tally around a single step;
 * the second test counts a repeating timer's ticks. Both first run three frames, so the change
 * meets a loop already under way.
 */
using Morvix.Engine.Scenes;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

/// <summary>The frame loop keeps its list of shown objects between frames; every change to the tree must reach it.</summary>
public class FrameOrderTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame(float deltaSeconds) => Frames++;
    }

    [Theory]
    [InlineData("created", 1)]
    [InlineData("hidden", 0)]
    [InlineData("shown again", 1)]
    [InlineData("moved under a hidden parent", 0)]
    [InlineData("destroyed", 0)]
    [InlineData("kept across scenes", 1)]
    public void A_change_between_frames_decides_whether_the_object_gets_the_next_frame(string change, int frames)
    {
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("Next", _ => { });
        var root = host.Engine.CreateObject("Root");
        var hiddenParent = host.Engine.CreateObject("Hidden");
        hiddenParent.SetActive(false);
        var target = root.CreateChild("Target");
        var counter = target.AddBehaviour<Counter>();
        host.StepFrames(3);
        // Two hidden frames pass first, so that showing the target really has to bring it back
        // into the loop.
        if (change == "shown again")
        {
            target.SetActive(false);
            host.StepFrames(2);
        }

        switch (change)
        {
            // Follows the new object's counter instead of the target's.
            case "created": counter = root.CreateChild("New").AddBehaviour<Counter>(); break;
            case "hidden": target.SetActive(false); break;
            case "shown again": target.SetActive(true); break;
            case "moved under a hidden parent": target.SetParent(hiddenParent); break;
            case "destroyed": target.Destroy(); break;
            case "kept across scenes":
                host.Engine.KeepAcrossScenes(target);
                host.Engine.LoadScene("Next");
                break;
        }
        // Read after the change, so only the coming frame is counted.
        var before = counter.Frames;
        host.StepFrames();

        Assert.Equal(frames, counter.Frames - before);
    }

    [Fact]
    public void Work_started_on_a_quiet_object_between_frames_is_stepped_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var quiet = host.Engine.CreateObject("Quiet").AddBehaviour<Probe>();
        host.StepFrames(3);
        var ticks = 0;

        // Period and first delay are both one frame, so three steps should tick three times; two
        // are accepted, as a due time may fall just past a frame.
        quiet.RunEvery(1.0 / host.Engine.TargetFrameRate, () => ticks++, firstDelay: 1.0 / host.Engine.TargetFrameRate);
        host.StepFrames(3);

        Assert.InRange(ticks, 2, 3);
    }
}
