/*
 * Checks the geometry of UI rectangles against numbers worked out by hand. Each test builds a
 * canvas in a UIFixture, which starts as a 450 × 800 window with one UI unit to the pixel, hangs
 * rectangles under it, and compares world rects, sizes, points or draw order. World space has Y up
 * while the fixture's Box takes its centre with Y down, so a box at window y 200 lands at world y
 * 600. Changing the window size afterwards brings in the canvas scale.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The length on an axis is the anchor span times the parent's length, plus sizeDelta; the
    /// pivot then sits at its anchor point plus anchoredPosition. In the sixth row the width is 400
    /// × 1 + 0 and the height 200 × 0 + 30. Its pivot is on the top edge, at 300 + 200 - 10 = 490,
    /// so the bottom is at 460.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect inside a 400 x 200 parent at (25, 300)
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new Rect(175, 375, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(35, 320, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(40, 40), new Rect(380, 455, 40, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(25, 300, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new Rect(35, 310, 380, 180) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new Rect(25, 460, 400, 30) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(0, 0), new(50, 20), new Rect(25, 390, 50, 20) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UIFixture();
        var parent = ui.Box("Parent", 225, 400, 400, 200);
        var rect = parent.CreateChild("Child").AddBehaviour<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        // WorldRect is right straight after the setters, with no update in between; LaidWorldRect
        // is compared once Update has run the layout.
        Assert.Equal(expected, rect.WorldRect);
        ui.UI.Update();
        Assert.Equal(expected, rect.LaidWorldRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 450 and height / 800, and the spare room is split
    /// evenly. For 225 x 800 that is min(0.5, 1) = 0.5, giving 225 x 400 with (800 - 400) / 2 = 200
    /// below it.
    /// </summary>
    public static TheoryData<float, float, float, Rect> Windows => new()
    {
        // window width, height -> scale, canvas rect in world space
        { 450, 800, 1f, new Rect(0, 0, 450, 800) },
        { 900, 1600, 2f, new Rect(0, 0, 900, 1600) },
        { 1000, 800, 1f, new Rect(275, 0, 450, 800) },
        { 450, 1000, 1f, new Rect(0, 100, 450, 800) },
        { 225, 800, 0.5f, new Rect(0, 200, 225, 400) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_keeps_its_reference_shape_and_fits_the_window_letterboxed(float width, float height, float scale, Rect expected)
    {
        using var ui = new UIFixture();
        ui.UI.ScreenSize = new Vector2(width, height);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 0.0001f);
        Assert.Equal(expected, ui.Canvas.Rect.WorldRect);
        // Size stays in reference units whatever the scale.
        Assert.Equal(new Vector2(450, 800), ui.Canvas.Rect.Size);
    }

    [Fact]
    public void World_and_local_points_convert_both_ways_through_scale_and_nesting()
    {
        using var ui = new UIFixture();
        var panel = ui.Box("Panel", 225, 400, 200, 200).GetBehaviour<UIRect>()!;
        // The window grows after Box has placed the panel, because Box counts from a fixed height
        // of 800 and takes window pixels for UI units, which holds at scale 1.
        ui.UI.ScreenSize = new Vector2(900, 1600);
        panel.Scale = new Vector3(1.5f, 1.5f, 1);
        var child = panel.Object.CreateChild("Child").AddBehaviour<UIRect>();
        child.AnchoredPosition = new Vector2(10, -20);

        var world = child.LocalToWorld(new Vector2(4, 6));
        // Canvas scale 2 times panel scale 1.5: the child's pivot sits 3 x (10, -20) from the window centre.
        Assert.Equal(new Vector2(450 + 30 + 12, 800 - 60 + 18), world);
        Assert.Equal(new Vector2(4, 6), child.WorldToLocal(world));

        child.SetWorldPosition(new Vector2(300, 900));
        Assert.Equal(new Vector3(300, 900, 0), child.WorldPosition);
    }

    [Fact]
    public void Stretching_over_the_parent_follows_its_size_and_setting_a_size_respects_the_anchors()
    {
        using var ui = new UIFixture();
        var parent = ui.Box("Parent", 225, 400, 300, 100).GetBehaviour<UIRect>()!;
        var child = parent.Object.CreateChild("Layer").AddBehaviour<UIRect>().StretchOverParent();
        Assert.Equal(parent.WorldRect, child.WorldRect);

        parent.SizeDelta = new Vector2(200, 60);
        Assert.Equal(new Vector2(200, 60), child.Size);

        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        // SetSize solves for SizeDelta. Across, the anchors already span the parent's 200, so 120
        // - 200 = -80; upwards they span nothing, so 30 stays 30.
        child.SetSize(120, 30);
        Assert.Equal(new Vector2(120, 30), child.Size);
        Assert.Equal(new Vector2(-80, 30), child.SizeDelta);
    }

    [Fact]
    public void Sibling_order_decides_what_is_drawn_last()
    {
        using var ui = new UIFixture();
        var a = ui.Box("A", 100, 100, 10, 10).AddBehaviour<Image>();
        var b = ui.Box("B", 100, 100, 10, 10).AddBehaviour<Image>();
        a.Color = new Color(1, 0, 0);
        b.Color = new Color(0, 1, 0);
        // Both boxes cover the same spot, so moving A behind B in the sibling list draws A second,
        // on top.
        a.Object.MoveToEnd();
        ui.UI.Update();
        var list = new DrawList();
        ui.UI.BuildDrawList(list);
        var rects = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Rect).Select(c => c.Color).ToArray();
        Assert.Equal([new Color(0, 1, 0), new Color(1, 0, 0)], rects);
    }
}
