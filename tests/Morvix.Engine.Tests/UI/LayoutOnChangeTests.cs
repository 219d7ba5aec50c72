/*
 * Checks that layout runs when something on a canvas changes and stops once it is at rest. Screen
 * builds a title and a scroll list of 500 rows, then updates until the pass counter stands still.
 * Tests make one change, run one update and compare the rectangles with those of a forced full
 * layout. Others cover clicks after a move, a running tween and covers that stop blocking, where
 * outdated positions or hit data would show.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

/// <summary>
/// Layout runs only for a canvas where something changed. The oracle for every change: what the
/// frame's update laid out equals what a full layout from scratch gives.
/// </summary>
public class LayoutOnChangeTests
{
    private sealed class Screen : IDisposable
    {
        public readonly UIFixture Ui = new();
        public readonly ScrollList Scroll;
        public readonly VerticalLayoutGroup Rows;
        public readonly Label Title;

        public Screen()
        {
            Title = UIBuild.Label(Ui.Canvas.Object, "Title", "Rows", 20, 300, 40);
            Title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 40));
            Scroll = UIBuild.ScrollList(Ui.Canvas.Object, "List", 450, 700, out var content, 4);
            Scroll.Rect.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(450, 700));
            Rows = content.GetBehaviour<VerticalLayoutGroup>()!;
            for (var i = 0; i < 500; i++) AddRow(i);
            // Building the rows leaves layout work pending; settling here lets tests treat later
            // passes as the effect of their own change.
            Settle();
        }

        public Image AddRow(int i)
        {
            var row = UIBuild.Panel(Rows.Object, "Row" + i, Color.White, 0, 40);
            row.Object.AddBehaviour<Button>();
            UIBuild.Label(row.Object, "Text", "Row " + i, 16).Rect.StretchOverParent();
            return row;
        }

        /// <summary>
        /// Finds a row by its present position among the children, not by its name, so Row(0) is a
        /// different object after the first is moved or destroyed.
        /// </summary>
        public UIRect Row(int i) => Rows.Object.Children[i].GetBehaviour<UIRect>()!;

        /// <summary>
        /// A running total, so tests compare it with an earlier reading and not with a fixed
        /// number.
        /// </summary>
        public long Passes => Ui.UI.LayoutPasses;

        /// <summary>Frames until no canvas lays out any more.</summary>
        public void Settle()
        {
            // Stops at the first update that adds no pass. If all five updates still lay something
            // out, changes keep triggering new layout and the test fails.
            for (var i = 0; i < 5; i++)
            {
                var before = Passes;
                Ui.UI.Update();
                if (Passes == before) return;
            }
            Assert.Fail("The layout did not come to rest.");
        }

        /// <summary>
        /// Collects rectangles depth first in child order, so two results can be compared item by
        /// item. A hidden object is left out with its whole subtree, which makes hiding something
        /// shorten the array.
        /// </summary>
        public Rect[] Laid()
        {
            var laid = new List<Rect>();
            void Walk(Scenes.SceneObject o)
            {
                if (!o.ActiveSelf) return;
                if (o.GetBehaviour<UIRect>() is { } r) laid.Add(r.LaidWorldRect);
                foreach (var c in o.Children) Walk(c);
            }
            Walk(Ui.Canvas.Object);
            return [.. laid];
        }

        /// <summary>
        /// Lays out the whole canvas again and so overwrites the rectangles; read what an update
        /// produced before calling this.
        /// </summary>
        public Rect[] FromScratch()
        {
            Ui.Canvas.Rect.ForceRebuildLayout();
            return Laid();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_screen_at_rest_with_500_rows_runs_no_layout_pass()
    {
        using var screen = new Screen();
        var before = screen.Passes;

        // Both the host's frames and the UI's update run, so a pass triggered by either would
        // raise the counter.
        for (var i = 0; i < 30; i++)
        {
            screen.Ui.Host.StepFrames();
            screen.Ui.UI.Update();
        }

        Assert.Equal(before, screen.Passes);
    }

    public static TheoryData<string> Changes() =>
    [
        "move a title", "resize a row", "scale a row", "new text", "add a row", "destroy a row", "hide a row",
        "reorder rows", "preferred height", "spacing", "scroll", "window size", "reparent a row",
        "text in a row", "text in a row out of view", "resize a row's text", "title and a row", "hide the list",
        "row's text stretched",
    ];

    /// <summary>
    /// To add a case, put its name in Changes and a branch with the same text in the switch; a name
    /// without a branch changes nothing and fails the check for new passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_lays_its_canvas_out_in_the_same_frame_as_a_full_layout_would(string change)
    {
        using var screen = new Screen();
        // Starts from a known offset, so that the scroll case, which sets 300, is a real change.
        screen.Scroll.ScrollOffset = 0;
        screen.Settle();
        var before = screen.Laid();
        var passes = screen.Passes;

        switch (change)
        {
            case "move a title": screen.Title.Rect.AnchoredPosition += new Vector2(30, 0); break;
            case "resize a row": screen.Row(1).SetSize(450, 90); break;
            case "scale a row": screen.Rows.UseChildScale = true; screen.Row(2).Scale = new Vector3(1, 2, 1); break;
            case "new text": screen.Title.Text = "Other rows"; break;
            // Rows 0 to 499 exist already, so 500 is a new name. Moving the row to the front makes
            // it push the others along.
            case "add a row": screen.AddRow(500).Object.SetSiblingIndex(0); break;
            case "destroy a row": screen.Row(0).Object.Destroy(); break;
            case "hide a row": screen.Row(0).Object.SetActive(false); break;
            case "reorder rows": screen.Row(3).Object.MoveToEnd(); break;
            case "preferred height":
                // The preferred height has an effect only if the group controls its children's
                // heights, so both are set.
                screen.Rows.ControlChildHeight = true;
                screen.Row(0).Object.AddBehaviour<LayoutElement>().PreferredHeight = 120;
                break;
            case "spacing": screen.Rows.Spacing = 10; break;
            case "scroll": screen.Scroll.ScrollOffset = 300; break;
            case "window size": screen.Ui.UI.ScreenSize = new Vector2(900, 1600); break;
            case "reparent a row": screen.Row(0).Object.SetParent(screen.Ui.Canvas.Object); break;
            case "text in a row": RowText(screen, 1).Text = "Row one"; break;
            case "text in a row out of view": RowText(screen, 300).Text = "Row three hundred"; break;
            case "resize a row's text": RowText(screen, 2).Rect.SizeDelta = new Vector2(-40, -10); break;
            case "title and a row":
                screen.Title.Rect.AnchoredPosition += new Vector2(0, -10);
                screen.Row(3).SetSize(450, 70);
                break;
            case "hide the list": screen.Scroll.Object.SetActive(false); break;
            case "row's text stretched": RowText(screen, 0).Rect.AnchorMax = new Vector2(0.5f, 1); break;
        }
        // Exactly one update: the change must be fully laid out within the same frame, not one
        // later.
        screen.Ui.UI.Update();
        var laid = screen.Laid();

        Assert.True(screen.Passes > passes);
        // New text does not alter the label's rectangle, so these cases must cause a pass but need
        // not give different rectangles.
        if (change is not ("new text" or "text in a row" or "text in a row out of view")) Assert.NotEqual(before, laid);
        // The update's result was stored above, before FromScratch lays everything out again, so
        // the two are independent.
        Assert.Equal(screen.FromScratch(), laid);
        // Fails if the change left the canvas laying itself out frame after frame.
        screen.Settle();
    }

    private static Label RowText(Screen screen, int row) => screen.Row(row).Object.FindChild("Text")!.GetBehaviour<Label>()!;

    [Fact]
    public void A_click_right_after_a_move_hits_the_button_where_it_now_is()
    {
        using var ui = new UIFixture();
        var clicks = 0;
        var button = ui.ButtonAt("Button", 100, 100);
        button.OnClick.AddHandler(() => clicks++);
        ui.UI.Update();

        // Anchored positions have y up, window points y down: adding (200, -300) moves the button
        // from (100, 100) to (300, 400).
        button.Rect.AnchoredPosition += new Vector2(200, -300);
        ui.UI.Update();

        // The old spot must be empty as well, which shows that hit testing does not use the
        // earlier rectangle.
        Assert.Null(ui.UI.HitTest(new Vector2(100, 100)));
        Assert.Equal(button.Object, ui.Driver.ClickAt(new Vector2(300, 400)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tween_lays_out_every_frame_it_moves_and_the_canvas_rests_once_it_ends()
    {
        using var ui = new UIFixture();
        var box = ui.Box("Box", 100, 100, 40, 40).GetBehaviour<UIRect>()!;
        box.Object.AddBehaviour<Image>();
        ui.UI.Update();
        var start = box.LaidWorldRect;
        Tween.Move(box, box.AnchoredPosition + new Vector2(200, 0), 0.5);

        var xs = new List<float>();
        for (var i = 0; i < 15; i++)
        {
            ui.Host.StepFrames();
            ui.UI.Update();
            xs.Add(box.LaidWorldRect.X);
        }
        // Read once the tween has reached its end. The ten further frames and the update must not
        // raise it.
        var passes = ui.UI.LayoutPasses;
        ui.Host.StepFrames(10);
        ui.UI.Update();

        // Equal to its own sorted copy, so the box never moves back; the last reading must be 200
        // to the right of the start.
        Assert.Equal(xs.Order(), xs);
        Assert.Equal(start.X + 200, xs[^1], 3);
        Assert.Equal(passes, ui.UI.LayoutPasses);
    }

    [Theory]
    [InlineData("click target off")]
    [InlineData("group lets clicks through")]
    [InlineData("group faded out")]
    [InlineData("hidden")]
    [InlineData("canvas hidden")]
    public void A_cover_changed_after_the_screen_came_to_rest_stops_taking_the_click_at_once(string how)
    {
        using var ui = new UIFixture();
        var below = ui.ButtonAt("Below", 200, 300);
        // The cover gets its own canvas with a higher sort order, so it lies over the button on
        // the other canvas, and a change there must also show in hit tests that reach below.
        var coverCanvas = Canvas.Create(ui.Host.Engine.CurrentScene, "Overlay");
        coverCanvas.SortOrder = 1;
        var cover = UIBuild.Panel(coverCanvas.Object, "Cover", Color.White);
        cover.Rect.StretchOverParent();
        var group = cover.Object.AddBehaviour<OpacityGroup>();
        // Lets both canvases come to rest, so the change below is not hidden by layout work that
        // was due anyway.
        for (var i = 0; i < 3; i++) ui.UI.Update();
        Assert.Equal(cover.Object, ui.UI.HitTest(new Vector2(200, 300))?.Object);
        var drawn = new DrawList();
        ui.UI.BuildDrawList(drawn);
        var commands = drawn.Count;

        switch (how)
        {
            case "click target off": cover.ClickTarget = false; break;
            case "group lets clicks through": group.BlocksClicks = false; break;
            // Fading alone is not what lets the click through here; BlocksClicks is switched off
            // too, and the zero alpha accounts for the smaller draw list.
            case "group faded out": group.Alpha = 0; group.BlocksClicks = false; break;
            case "hidden": cover.Object.SetActive(false); break;
            case "canvas hidden": coverCanvas.Object.SetActive(false); break;
        }
        ui.UI.Update();
        // The same list is filled again from empty, not appended to, so its count can be compared
        // with the earlier one.
        ui.UI.BuildDrawList(drawn);

        Assert.Equal(below.Object, ui.UI.HitTest(new Vector2(200, 300))?.Object);
        // These two cases alter only how clicks are handled, so the cover is still drawn and the
        // count stays equal; in the others its commands must be gone.
        if (how is "click target off" or "group lets clicks through") Assert.Equal(commands, drawn.Count);
        else Assert.True(drawn.Count < commands, "the cover is still drawn");
    }
}
