/*
 * Drives a scrolling list of 50 clickable rows through a simulated pointer and checks drawing, hit
 * testing and the scroll offset. The constructor builds and lays out the tree anew for each test,
 * as xUnit makes one instance per test. Every row's button adds its index to a shared list, which
 * tells a test what row a window point hit. The row under window y is (y - 200 + offset) / 40,
 * rounded down.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class ScrollListTests
{
    private readonly UIFixture ui = new();
    private readonly ScrollList scroll;
    private readonly List<int> clicks = [];

    // A 400-high viewport from y 200 to 600 (window pixels), 50 rows of 40.
    public ScrollListTests()
    {
        var viewport = ui.Box("Scroll", 225, 400, 300, 400);
        viewport.AddBehaviour<Image>().Color = Color.Transparent;
        scroll = viewport.AddBehaviour<ScrollList>();
        var content = viewport.CreateChild("Content");
        var layout = content.AddBehaviour<VerticalLayoutGroup>();
        layout.ControlChildWidth = layout.ExpandChildWidth = layout.FitToContent = true;
        scroll.Content = content.GetBehaviour<UIRect>();
        for (var i = 0; i < 50; i++)
        {
            // A copy per pass: handlers that captured i itself would add 50 for whatever row was
            // clicked.
            var index = i;
            var row = content.CreateChild("Row" + i);
            row.AddBehaviour<UIRect>().SizeDelta = new Vector2(0, 40);
            row.AddBehaviour<Image>().Color = new Color((byte)i, 0, 0);
            row.AddBehaviour<Button>().OnClick.AddHandler(() => clicks.Add(index));
        }
        ui.UI.Update();
    }

    [Fact]
    public void Rows_outside_the_viewport_are_neither_drawn_nor_hit()
    {
        var list = new DrawList();
        ui.UI.BuildDrawList(list);
        var rows = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Rect && c.Color.G == 0 && c.Color.A == 255).ToArray();
        Assert.Equal(10, rows.Length);
        Assert.Contains(list.Commands.ToArray(), c => c.Kind == DrawKind.PushClip && c.Bounds == new Rect(75, 200, 300, 400));

        var nodes = ui.Driver.Describe().ToDictionary(n => n.Name);
        Assert.True(nodes["Row9"].Visible);
        Assert.False(nodes["Row10"].Visible);

        // Unclipped, Row10 would lie at y 600 to 640, under this point, but the viewport ends at
        // 600.
        Assert.Null(ui.Driver.ClickAt(new Vector2(225, 620)));
        ui.Driver.Click("Canvas/Scroll/Content/Row12");
        Assert.Empty(clicks);
        ui.Driver.ClickAt(new Vector2(225, 590));
        Assert.Equal([9], clicks);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_stops_at_its_ends()
    {
        ui.Driver.Scroll("Canvas/Scroll", -3);
        // Three notches move 180, so one is worth 60. The point y 210 is then 190 down the
        // content, inside row 4.
        Assert.Equal(180, scroll.ScrollOffset);
        ui.Driver.ClickAt(new Vector2(225, 210));
        Assert.Equal([4], clicks);

        ui.Driver.Scroll("Canvas/Scroll", -1000);
        // The offset stops at the content height less the viewport height, 1600, far short of the
        // 60000 asked for.
        Assert.Equal(50 * 40 - 400, scroll.ScrollOffset);
        ui.Driver.Scroll("Canvas/Scroll", 1000);
        Assert.Equal(0, scroll.ScrollOffset);
    }

    [Fact]
    public void Dragging_scrolls_and_does_not_click_the_row_it_started_on()
    {
        // The press at y 500 lands on Row7; the pointer moves up 200 and the content follows it
        // one to one.
        ui.Driver.Drag(new Vector2(225, 500), new Vector2(225, 300));
        Assert.Equal(200, scroll.ScrollOffset);
        Assert.Empty(clicks);

        var list = new DrawList();
        ui.UI.BuildDrawList(list);
        // The bar is drawn after the rows, so it is the last rectangle, and it lies against the
        // viewport's right edge at 75 + 300 = 375.
        var bar = list.Commands.ToArray().Last(c => c.Kind == DrawKind.Rect);
        Assert.Equal(scroll.ScrollBarColor, bar.Color);
        Assert.InRange(bar.Bounds.X, 360, 375);
    }
}
