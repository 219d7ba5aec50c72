using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

// Long lists: a clipped, scrolling column of rows. Rows wholly outside the view are skipped by
// layout, drawing and hit testing, so a list of hundreds of rows costs what its visible rows cost.
public sealed partial class UiKit
{
    /// <summary>
    /// A scroll list hung at <paramref name="anchor"/>; returns its content, a column that stacks the
    /// rows added to it (<see cref="ListRow"/>) and grows to hold them.
    /// </summary>
    public SceneObject ScrollingList(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float spacing = 8)
    {
        var viewport = Box(parent, name, anchor, position, size);
        // Transparent but a click target, so a drag that starts between two rows still scrolls.
        Surface(viewport, Color.Transparent, 0, clickTarget: true);
        var scroll = viewport.AddBehaviour<ScrollList>();
        scroll.ScrollBarColor = Palette.primary.WithAlpha(0.55f);
        var content = viewport.CreateChild("Content");
        var column = content.AddBehaviour<VerticalLayoutGroup>();
        column.ControlChildWidth = column.ExpandChildWidth = column.FitToContent = true;
        column.Spacing = spacing;
        column.Padding = new Padding(2, 10, 2, 12);
        scroll.Content = column.Rect;
        return content;
    }

    /// <summary>A one-line text of a list row, cut with an ellipsis when too long.</summary>
    public Label RowText(SceneObject row, string name, Vector2 anchor, Vector2 position, float width, float fontSize,
        Color color, HorizontalAlign align, bool bold = false)
    {
        var label = TextBox(row, name, "", anchor, position, new Vector2(width, fontSize + 10), fontSize, color, bold);
        label.AlignX = align;
        label.Wrap = false;
        return label;
    }
}
