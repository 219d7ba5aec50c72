/*
 * Draws aligned lines of text and reports the size that text needs. Draw, PreferredHeight and
 * Lines go through Layout, which refills the shared line list only when the text, size, style or
 * measurer differs from the last call. Layout works in unscaled UI units; Draw applies the
 * rectangle's scale when it places the lines.
 */
using System.Numerics;
using Morvix.Engine.Platform;

namespace Morvix.Engine.UI;

/// <summary>
/// Text on a rectangle: size in UI units, colour, alignment, optional wrapping at the rectangle's width
/// and an ellipsis where it does not fit. Not a click target unless asked.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>
    /// Holds the result for the inputs remembered in the laid fields below, so it is only valid for
    /// the latest Layout call.
    /// </summary>
    private readonly List<TextLine> lines = [];
    private string laidText = "";
    /// <summary>
    /// No real size is negative, so the first Layout call cannot match these and has to do the
    /// work.
    /// </summary>
    private float laidWidth = -1, laidHeight = -1, laidSize = -1;
    private bool laidBold, laidWrap, laidEllipsis;
    private ITextMeasurer? laidMeasurer;

    public Label() => ClickTarget = false;

    public string Text
    {
        get;
        // New text can change the size a layout group should give, so this marks the layout dirty
        // as well as repainting.
        set { if (field != value) { field = value; UILayout.MarkDirty(this); Repaint(); } }
    } = "";

    public float FontSize
    {
        get;
        set => SetDrawn(ref field, value);
    } = 20;

    public bool Bold
    {
        get;
        set => SetDrawn(ref field, value);
    }

    public HorizontalAlign AlignX
    {
        get;
        set => SetDrawn(ref field, value);
    } = HorizontalAlign.Left;

    public VerticalAlign AlignY
    {
        get;
        set => SetDrawn(ref field, value);
    } = VerticalAlign.Middle;

    public bool Wrap
    {
        get;
        set => SetDrawn(ref field, value);
    }

    public bool Ellipsis
    {
        get;
        set => SetDrawn(ref field, value);
    }

    /// <summary>Width the text needs on one line, in UI units.</summary>
    public float PreferredWidth => Measurer.MeasureWidth(Text, FontSize, Bold);

    /// <summary>Height of the text as laid out at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var size = Rect.Size;
            // The huge height stands for no limit, so lines are not dropped for lack of room. This
            // replaces the cached lines, and the next Draw lays them out again for the real
            // height.
            Layout(Measurer, size.X, float.MaxValue / 4);
            return lines.Count * Measurer.LineHeight(FontSize);
        }
    }

    /// <summary>The lines as currently laid out (for tests and automation).</summary>
    public IEnumerable<string> Lines
    {
        get
        {
            var size = Rect.Size;
            Layout(Measurer, size.X, size.Y);
            // Copied to an array at once, because a lazy query would read the list after a later
            // Layout had refilled it.
            return lines.Select(l => l.Source.Substring(l.Start, l.Length)).ToArray();
        }
    }

    private ITextMeasurer Measurer => Host.UI.Measurer;

    protected internal override void Draw(DrawContext context)
    {
        var size = Rect.LaidSize;
        Layout(context.Measurer, size.X, size.Y);
        var scale = Rect.LaidScale;
        var world = Rect.LaidWorldRect;
        var lineHeight = context.Measurer.LineHeight(FontSize);
        var total = lines.Count * lineHeight;
        // Distance from the top edge down to the first line. With a height of 40 and 24 of text,
        // Middle gives 8; text 60 high gives -10 and sticks out equally at both ends.
        var top = AlignY switch
        {
            VerticalAlign.Top => 0,
            VerticalAlign.Bottom => size.Y - total,
            _ => (size.Y - total) / 2,
        };
        var color = EffectiveColor;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = AlignX switch
            {
                HorizontalAlign.Right => size.X - line.Width,
                HorizontalAlign.Center => (size.X - line.Width) / 2,
                _ => 0,
            };
            // World Y grows upward while lines run downward, hence the subtraction from YMax.
            var topLeft = new Vector2(world.X + x * scale.X, world.YMax - (top + i * lineHeight) * scale.Y);
            context.Text(line.Source, line.Start, line.Length, topLeft, line.Width * scale.X, FontSize * scale.Y, color, Bold);
        }
    }

    private void Layout(ITextMeasurer m, float width, float height)
    {
        // Comparing the text by reference avoids reading it on every draw; an equal string in
        // another object only costs one extra layout.
        if (ReferenceEquals(laidText, Text) && laidWidth == width && laidHeight == height && laidSize == FontSize
            && laidBold == Bold && laidWrap == Wrap && laidEllipsis == Ellipsis && ReferenceEquals(laidMeasurer, m)) return;
        laidText = Text;
        laidWidth = width;
        laidHeight = height;
        laidSize = FontSize;
        laidBold = Bold;
        laidWrap = Wrap;
        laidEllipsis = Ellipsis;
        laidMeasurer = m;
        TextLayout.Lay(lines, Text ?? "", m, FontSize, Bold, width, height, Wrap, Ellipsis);
    }
}
