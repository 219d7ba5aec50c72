/*
 * Pins the order in which the engine calls a behaviour's lifecycle methods. Make builds an object
 * whose Recorder writes to the shared journal, each test drives the engine through the host, and
 * the journal is then compared with the expected entries. A bar added by a scenario separates the
 * setup from the step under test, showing on which side each call came. xUnit creates a new
 * instance of the class for each test, so host and journal start fresh.
 */
using Morvix.Engine.Scenes;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    private (SceneObject obj, Recorder rec) Make(string tag, SceneObject? parent = null, bool active = true,
        Action<Recorder>? onFirstFrame = null)
    {
        var obj = host.Engine.CreateObject(tag, parent);
        // Set before the behaviour is added, so that one made with active false is hidden from the
        // start and gets no create call until it is shown.
        obj.SetActive(active);
        var rec = obj.AddBehaviour(new Recorder { Journal = journal, Tag = tag, OnFirstFrameDo = onFirstFrame });
        return (obj, rec);
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a match would leave the journal
    /// empty and fail.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "shown object, two frames", "A.create A.shown A.first A.frame A.frame" },
        { "created hidden, then shown", "| A.create A.shown" },
        { "created hidden and destroyed unseen", "|" },
        { "shown twice in a row", "A.create A.shown | A.hidden A.shown" },
        { "hidden during its own first frame", "A.create A.shown A.first A.hidden" },
        { "destroyed while hidden", "A.create A.shown A.hidden | A.destroyed" },
        { "children of a hidden parent", "| P.create P.shown C.create C.shown" },
        { "destroying a shown tree", "P.create P.shown C.create C.shown | P.hidden C.hidden C.destroyed P.destroyed" },
        { "pause and resume reach shown behaviours", "A.create A.shown A.pause A.resume" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_calls_follow_one_fixed_order(string scenario, string expected)
    {
        switch (scenario)
        {
            case "shown object, two frames":
                Make("A");
                host.StepFrames(2);
                break;
            case "created hidden, then shown":
                {
                    var (a, _) = Make("A", active: false);
                    // The frame runs before the bar, so the expected string also shows that a
                    // hidden object gets no calls from stepping.
                    host.StepFrames();
                    journal.Add("|");
                    a.SetActive(true);
                    break;
                }
            case "created hidden and destroyed unseen":
                {
                    var (a, _) = Make("A", active: false);
                    journal.Add("|");
                    // Never shown means never created, so destroying it records nothing after the
                    // bar.
                    a.Destroy();
                    break;
                }
            case "shown twice in a row":
                {
                    var (a, _) = Make("A");
                    // Already shown, so this adds no entry; the repeated call at the end checks
                    // the same after a hide.
                    a.SetActive(true);
                    journal.Add("|");
                    a.SetActive(false);
                    a.SetActive(true);
                    a.SetActive(true);
                    break;
                }
            case "hidden during its own first frame":
                // Hiding takes effect at once: A.frame follows neither in the same frame nor in
                // the second step.
                Make("A", onFirstFrame: r => r.Object.SetActive(false));
                host.StepFrames(2);
                break;
            case "destroyed while hidden":
                {
                    var (a, _) = Make("A");
                    a.SetActive(false);
                    journal.Add("|");
                    // The object is already hidden, so only A.destroyed follows, without a second
                    // A.hidden.
                    a.Destroy();
                    break;
                }
            case "children of a hidden parent":
                {
                    var (p, _) = Make("P", active: false);
                    var (c, _) = Make("C", p);
                    // C is active itself but stays uncreated under its hidden parent. Showing P
                    // then creates and shows P before C.
                    c.SetActive(true);
                    journal.Add("|");
                    p.SetActive(true);
                    break;
                }
            case "destroying a shown tree":
                {
                    var (p, _) = Make("P");
                    Make("C", p);
                    journal.Add("|");
                    // Hiding runs from parent to child, destroying from child to parent.
                    p.Destroy();
                    break;
                }
            case "pause and resume reach shown behaviours":
                Make("A");
                // H was never shown, so neither pause nor resume may leave an entry for it.
                Make("H", active: false);
                host.Engine.Pause(true);
                host.Engine.Pause(false);
                break;
        }
        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void Quit_reaches_every_created_behaviour_even_hidden_ones()
    {
        // A was created and then hidden, so it must still hear of the quit; N was never shown,
        // hence never created, and must not.
        var (a, _) = Make("A");
        Make("N", active: false);
        a.SetActive(false);
        var raised = false;
        host.Engine.QuitRequested += () => raised = true;
        host.Engine.Quit();
        Assert.Contains("A.quit", journal);
        Assert.DoesNotContain("N.quit", journal);
        Assert.True(raised);
    }

    [Fact]
    public void A_behaviour_may_destroy_its_own_object_during_a_frame()
    {
        Make("A", onFirstFrame: r => r.Object.Destroy());
        Make("B");
        host.StepFrames(2);
        // A leaves in the middle of the first frame and gets no A.frame, yet B still has its turn
        // in that frame and runs in both steps.
        Assert.Equal("A.create A.shown B.create B.shown A.first A.hidden A.destroyed B.first B.frame B.frame",
            string.Join(' ', journal));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Added before B, so its exception comes ahead of B's turn, and B.frame in the journal
        // shows that the loop carried on.
        var obj = host.Engine.CreateObject("Bad");
        obj.AddBehaviour<Throwing>();
        Make("B");
        host.StepFrames();
        Assert.Contains("B.frame", journal);
        Assert.Contains(host.Logs.Lines, l => l.Exception is InvalidOperationException);
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnFirstFrame() => throw new InvalidOperationException("boom");
    }
}
