/*
 * Checks how labels break, cut and align their text, and how a group's opacity reaches the colours
 * drawn below it. Line breaking is read straight from the label; alignment and opacity are read
 * from the draw list after an update. Expected values are worked out by hand from fixed text
 * measures, so a change to those measures shifts the numbers here.
 */
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

// Headless text measures 0.5 em per lower-case letter, 0.3 em per space, lines of 1.25 em.
public class LabelTests
{
    /// <summary>
    /// At font 10 a letter is 5 wide and a space 3. "aaaa bbbb" is 20 + 3 + 20 = 43 and fits in 50,
    /// while adding " cccc" makes 66 and wraps. A width of 20 holds four letters, so ten break into
    /// 4, 4 and 2. A height of 12.5 is exactly one line, so wrapped text with an ellipsis is cut
    /// after the first.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, string[]> Texts => new()
    {
        // text, width, height (font 10) -> lines
        { "aaaa bbbb cccc", 100, 100, false, false, ["aaaa bbbb cccc"] },
        { "aaaa bbbb cccc", 50, 100, true, false, ["aaaa bbbb", "cccc"] },
        { "aaaa bbbb cccc", 22, 100, true, false, ["aaaa", "bbbb", "cccc"] },
        { "aaaaaaaaaa", 20, 100, true, false, ["aaaa", "aaaa", "aa"] },
        { "one\ntwo", 100, 100, false, false, ["one", "two"] },
        { "aaaaaaaaaa", 30, 12.5f, false, true, ["aaaaa…"] },
        { "aaaa bbbb cccc", 50, 12.5f, true, true, ["aaaa bbbb…"] },
        { "aaaa", 30, 12.5f, false, true, ["aaaa"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_wraps_at_spaces_breaks_long_words_and_ends_in_an_ellipsis_where_cut(string text, float width, float height,
        bool wrap, bool ellipsis, string[] lines)
    {
        using var ui = new UIFixture();
        var label = ui.Box("Label", 225, 400, width, height).AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = 10;
        label.Wrap = wrap;
        label.Ellipsis = ellipsis;
        Assert.Equal(lines, label.Lines);
    }

    // A 200 x 40 rectangle at window x 100..300, y 305..345; the line is 100 wide and 25 high.
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 100, 305)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 150, 312.5f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 200, 320)]
    public void Alignment_places_the_line_box_inside_the_rectangle(HorizontalAlign x, VerticalAlign y, float left, float top)
    {
        using var ui = new UIFixture();
        var label = ui.Box("Label", 200, 325, 200, 40).AddBehaviour<Label>();
        // Ten letters at font 20 are 10 x 10 = 100 wide. Centred, that leaves 50 on each side and
        // (40 - 25) / 2 = 7.5 above, hence 150 and 312.5.
        label.Text = "aaaaaaaaaa";
        label.FontSize = 20;
        label.AlignX = x;
        label.AlignY = y;
        ui.UI.Update();
        var list = new DrawList();
        ui.UI.BuildDrawList(list);
        var text = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawKind.Text);
        Assert.Equal(new Rect(left, top, 100, 25), text.Bounds);
        Assert.Equal(20, text.FontSize);
        Assert.Equal("aaaaaaaaaa", text.TextSpan.ToString());
    }

    [Fact]
    public void An_opacity_group_fades_everything_below_it()
    {
        using var ui = new UIFixture();
        var panel = ui.Box("Panel", 225, 400, 200, 200);
        // The panel has no image, so the child gives the only rectangle in the list. Its alpha of
        // 200 is multiplied by 0.5 to give 100, and the other channels stay as they are.
        panel.AddBehaviour<OpacityGroup>().Alpha = 0.5f;
        var child = ui.Box("Child", 225, 400, 50, 50, panel).AddBehaviour<Image>();
        child.Color = new Color(255, 0, 0, 200);
        ui.UI.Update();
        var list = new DrawList();
        ui.UI.BuildDrawList(list);
        Assert.Equal(new Color(255, 0, 0, 100), list.Commands.ToArray().Single(c => c.Kind == DrawKind.Rect).Color);
    }
}
