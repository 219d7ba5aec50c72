/*
 * Checks where vertical and horizontal layout groups put their children and what size they give
 * them. Boxes are placed by their centre in window coordinates with y down, while the world
 * rectangles compared here have y up in an 800 high window. Tests set up a group with children,
 * run an update or force a rebuild, and compare the resulting rectangles with sums written out
 * from padding, spacing and sizes.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_fits_its_content()
    {
        using var ui = new UIFixture();
        var group = ui.Box("List", 225, 400, 300, 10);
        var layout = group.AddBehaviour<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the sums below show: 300 - 10 - 20 leaves 270
        // for each row.
        layout.Padding = new Padding(10, 20, 5, 15);
        layout.Spacing = 4;
        layout.ControlChildWidth = layout.ExpandChildWidth = true;
        layout.FitToContent = true;
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var r = group.CreateChild("Row" + i).AddBehaviour<UIRect>();
            // Heights are 30, 40 and 50. They are kept because only the width is controlled, while
            // the width of 50 is replaced by 270.
            r.SizeDelta = new Vector2(50, 30 + 10 * i);
            return r;
        }).ToArray();
        // An inactive child must take no room: counted, it would add at least another spacing of 4
        // to the height.
        group.CreateChild("Hidden").AddBehaviour<UIRect>().Object.SetActive(false);

        ui.UI.Update();

        var top = group.GetBehaviour<UIRect>()!.LaidWorldRect;
        // Fitting replaces the box's height of 10 with 148: padding above, three rows with two
        // gaps, padding below.
        Assert.Equal(5 + 30 + 4 + 40 + 4 + 50 + 15, top.Height);
        // World y grows upwards, so the first row hangs from YMax and each later one lies lower.
        Assert.Equal(new Rect(top.X + 10, top.YMax - 5 - 30, 270, 30), rows[0].LaidWorldRect);
        Assert.Equal(new Rect(top.X + 10, top.YMax - 5 - 30 - 4 - 40, 270, 40), rows[1].LaidWorldRect);
        Assert.Equal(new Rect(top.X + 10, top.Y + 15, 270, 50), rows[2].LaidWorldRect);
    }

    public static TheoryData<HorizontalAlign, bool, float[], float[]> Rows => new()
    {
        // alignment, expand with flexible weights -> lefts and widths of two children in a 300 wide group
        { HorizontalAlign.Left, false, [0, 60], [50, 100] },
        { HorizontalAlign.Center, false, [70, 130], [50, 100] },
        { HorizontalAlign.Right, false, [140, 200], [50, 100] },
        { HorizontalAlign.Left, true, [0, 60 + 35], [50 + 35, 100 + 105] },
    };

    /// <summary>
    /// The children and the gap need 50 + 10 + 100 = 160 of 300, leaving 140. Centring puts half of
    /// that, 70, on the left, and right alignment all of it. With expansion the weights 1 and 3
    /// split it into 35 and 105, so B starts at 85 + 10 = 95.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_horizontal_group_aligns_its_row_or_shares_the_spare_room_by_weight(HorizontalAlign align, bool expand, float[] lefts, float[] widths)
    {
        using var ui = new UIFixture();
        var group = ui.Box("Bar", 225, 400, 300, 60);
        var layout = group.AddBehaviour<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignX = align;
        layout.ChildAlignY = VerticalAlign.Middle;
        layout.ControlChildWidth = layout.ExpandChildWidth = expand;
        var a = group.CreateChild("A").AddBehaviour<UIRect>();
        a.SizeDelta = new Vector2(50, 20);
        a.Object.AddBehaviour<LayoutElement>().FlexibleWidth = 1;
        var b = group.CreateChild("B").AddBehaviour<UIRect>();
        b.SizeDelta = new Vector2(100, 20);
        b.Object.AddBehaviour<LayoutElement>().FlexibleWidth = 3;

        ui.UI.Update();

        var left = group.GetBehaviour<UIRect>()!.LaidWorldRect.X;
        Assert.Equal(lefts, new[] { a.LaidWorldRect.X - left, b.LaidWorldRect.X - left });
        Assert.Equal(widths, new[] { a.LaidWorldRect.Width, b.LaidWorldRect.Width });
        // The bar's centre is at world y 400 and A is 20 high, so centring puts its lower edge at
        // 390.
        Assert.Equal(400 - 10, a.LaidWorldRect.Y);
    }

    [Fact]
    public void Forcing_a_rebuild_moves_the_neighbours_at_once()
    {
        using var ui = new UIFixture();
        var bar = ui.Box("Nav", 225, 760, 450, 80);
        bar.AddBehaviour<HorizontalLayoutGroup>().ControlChildWidth = false;
        var first = bar.CreateChild("First").AddBehaviour<UIRect>();
        first.SizeDelta = new Vector2(80, 80);
        var second = bar.CreateChild("Second").AddBehaviour<UIRect>();
        second.SizeDelta = new Vector2(80, 80);
        ui.UI.Update();
        // The bar starts at x 0 and has no spacing, so the second child begins where the first one
        // ends.
        Assert.Equal(80, second.WorldRect.X);

        first.SizeDelta = new Vector2(120, 80);
        // No update runs between the resize and the check, so the new position can come only from
        // this call.
        bar.GetBehaviour<UIRect>()!.ForceRebuildLayout();

        Assert.Equal(120, second.WorldRect.X);
    }

    [Fact]
    public void With_child_scale_a_grown_child_pushes_its_neighbours_aside()
    {
        using var ui = new UIFixture();
        var bar = ui.Box("Nav", 225, 760, 450, 80);
        var layout = bar.AddBehaviour<HorizontalLayoutGroup>();
        layout.UseChildScale = true;
        layout.ChildAlignY = VerticalAlign.Middle;
        var items = Enumerable.Range(0, 3).Select(i =>
        {
            var r = bar.CreateChild("Item" + i).AddBehaviour<UIRect>();
            r.SizeDelta = new Vector2(100, 50);
            return r;
        }).ToArray();

        // Scale leaves SizeDelta alone but enlarges the room taken: 100 x 1.3 = 130 wide and 65
        // high, centred on y 40. The next item therefore starts at 100 + 130 = 230, compared with
        // a tolerance because 1.3 is not exact in a float.
        items[1].Scale = new Vector3(1.3f, 1.3f, 1);
        bar.GetBehaviour<UIRect>()!.ForceRebuildLayout();

        Assert.Equal(new Vector2(100, 50), items[1].SizeDelta);
        Assert.Equal(new Rect(100, 40 - 32.5f, 130, 65), items[1].WorldRect);
        Assert.Equal(230, items[2].WorldRect.X, 0.001f);
    }
}
