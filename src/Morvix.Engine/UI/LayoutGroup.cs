/*
 * Sizes and positions a group's child rectangles in a row or column, with the subclass choosing
 * the direction through MainAxis. Fit resizes the group itself to hold its children, and Arrange
 * places the children inside a size given by the caller. Both start with Collect, which refills
 * the shared items list, and both measure through MainSize, so they agree on how long each child
 * is. Code for either direction is written once, in terms of a main and a cross axis, where 0 is X
 * and 1 is Y. Setters mark the layout dirty rather than placing anything themselves.
 */
using System.Numerics;

namespace Morvix.Engine.UI;

/// <summary>
/// Places the shown children one after the other along an axis, every frame and on
/// <see cref="UIRect.ForceRebuildLayout"/>. Children are anchored at the group's top left.
/// Controlling an axis sets the child's size on it (preferred size, or the whole cross span when
/// expanding); expanding the main axis shares spare room by flexible weight, equally when none has one.
/// </summary>
public abstract class LayoutGroup : UIElement
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private readonly List<UIRect> items = [];
    /// <summary>
    /// Scratch space for main-axis sizes, reused between passes; only the first items.Count entries
    /// belong to the current one.
    /// </summary>
    private float[] sizes = new float[16];

    public Padding Padding
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public float Spacing
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public HorizontalAlign ChildAlignX
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = HorizontalAlign.Left;

    public VerticalAlign ChildAlignY
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = VerticalAlign.Top;

    public bool ControlChildWidth
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public bool ControlChildHeight
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public bool ExpandChildWidth
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public bool ExpandChildHeight
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    /// <summary>Places children by their scaled size, so a child scaled up pushes its neighbours aside.</summary>
    public bool UseChildScale
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    /// <summary>Resizes the group along its axis to hold its children (a scroll list's content, say).</summary>
    public bool FitToContent
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    private protected abstract int MainAxis { get; }

    /// <summary>
    /// Changes the main axis only. Three children of 30 with spacing 5 and padding 10 at both ends
    /// give 90 + 10 + 20 = 120; with no children, just the padding remains.
    /// </summary>
    internal void Fit()
    {
        if (!FitToContent) return;
        Collect();
        var main = MainAxis;
        var total = 0f;
        for (var i = 0; i < items.Count; i++) total += MainSize(items[i], main);
        total += Spacing * Math.Max(0, items.Count - 1) + PaddingSum(main);
        var size = Rect.Size;
        Rect.SetSize(main == 0 ? new Vector2(total, size.Y) : new Vector2(size.X, total));
    }

    /// <summary>
    /// Takes the group's size as an argument and does not read it from Rect. Offsets are measured
    /// from the top left, to the right and downward.
    /// </summary>
    internal void Arrange(Vector2 own)
    {
        Collect();
        var n = items.Count;
        if (n == 0) return;
        var main = MainAxis;
        var cross = 1 - main;
        var inner = new Vector2(own.X - Padding.Left - Padding.Right, own.Y - Padding.Top - Padding.Bottom);
        var innerMain = Get(inner, main);
        var innerCross = Get(inner, cross);
        // At least doubles when it grows, so adding children one by one does not allocate on each
        // pass: 17 children take it from 16 to 32.
        if (sizes.Length < n) sizes = new float[Math.Max(n, sizes.Length * 2)];

        var total = Spacing * (n - 1);
        var flexTotal = 0f;
        for (var i = 0; i < n; i++)
        {
            sizes[i] = MainSize(items[i], main);
            total += sizes[i];
            flexTotal += Flexible(items[i], main);
        }
        // Expanding needs the axis to be controlled too. Children that already overflow are not
        // shrunk.
        if (ControlsMain && ExpandsMain && total < innerMain)
        {
            // With 100 to spare, weights 1 and 3 add 25 and 75; if four children have no weight,
            // each gets 25.
            var spare = innerMain - total;
            for (var i = 0; i < n; i++)
                sizes[i] += flexTotal > 0 ? spare * Flexible(items[i], main) / flexTotal : spare / n;
            // The room is now used up, so the alignment offset below becomes 0.
            total = innerMain;
        }

        var cursor = Start(main) + AlignOffset(main, innerMain - total);
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            var crossScale = ScaleOf(item, cross);
            var crossSize = Get(item.Size, cross) * crossScale;
            // An expanding child fills the inner span and any other controlled child is capped to
            // it, while an uncontrolled one keeps its size and may stick out.
            if (ControlsCross) crossSize = ExpandsCross ? innerCross : Math.Min(Preferred(item, cross) * crossScale, innerCross);
            var crossPos = Start(cross) + AlignOffset(cross, innerCross - crossSize);
            // Laid out by the scaled size; the rectangle itself keeps the unscaled one.
            var laid = main == 0 ? new Vector2(sizes[i], crossSize) : new Vector2(crossSize, sizes[i]);
            var topLeft = main == 0 ? new Vector2(cursor, crossPos) : new Vector2(crossPos, cursor);
            var scale = new Vector2(ScaleOf(item, 0), ScaleOf(item, 1));
            item.AnchorMin = item.AnchorMax = TopLeft;
            // The child's own scale multiplies its size again when shown, so it is divided out
            // here: 100 laid out at scale 2 stores 50. The lower bound avoids dividing by a zero
            // scale.
            item.SizeDelta = laid / Vector2.Max(scale, new Vector2(0.0001f));
            // AnchoredPosition locates the pivot, and Y is negated because it grows upward from
            // the top-left anchor. A 100 by 40 child at (10, 20) with a centred pivot gets (60,
            // -40).
            item.AnchoredPosition = new Vector2(topLeft.X + item.Pivot.X * laid.X, -(topLeft.Y + (1 - item.Pivot.Y) * laid.Y));
            cursor += sizes[i] + Spacing;
        }
    }

    private bool ControlsMain => MainAxis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool ExpandsMain => MainAxis == 0 ? ExpandChildWidth : ExpandChildHeight;
    private bool ControlsCross => MainAxis == 0 ? ControlChildHeight : ControlChildWidth;
    private bool ExpandsCross => MainAxis == 0 ? ExpandChildHeight : ExpandChildWidth;

    private float Start(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    private float PaddingSum(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    // Distance measured from the top left, so "Bottom" and "Right" push things further along.
    private float AlignOffset(int axis, float spare)
    {
        // Overflowing content starts at the padding whatever the alignment, so it runs out past
        // the far edge only.
        if (spare <= 0) return 0;
        var t = axis == 0
            ? ChildAlignX switch { HorizontalAlign.Center => 0.5f, HorizontalAlign.Right => 1f, _ => 0f }
            : ChildAlignY switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        return spare * t;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    // A controlled axis takes the preferred size; otherwise the child keeps its own.
    private float MainSize(UIRect item, int axis) =>
        (ControlsMain ? Preferred(item, axis) : Get(item.Size, axis)) * ScaleOf(item, axis);

    /// <summary>
    /// Without UseChildScale each child counts as scale 1, so its real scale affects neither
    /// spacing nor stored size.
    /// </summary>
    private float ScaleOf(UIRect item, int axis) => !UseChildScale ? 1 : axis == 0 ? item.Scale.X : item.Scale.Y;

    private static float Preferred(UIRect item, int axis)
    {
        var le = item.Object.GetBehaviour<LayoutElement>();
        var preferred = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        // Zero is a valid preferred size; only a negative one, or a missing LayoutElement, falls
        // back to the rectangle's current size.
        return preferred >= 0 ? preferred : Get(item.Size, axis);
    }

    private static float Flexible(UIRect item, int axis)
    {
        var le = item.Object.GetBehaviour<LayoutElement>();
        return le == null ? 0 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
    }

    /// <summary>
    /// Must run before items is read, since children may have changed since the last pass. Child
    /// order is kept, and it decides the order along the axis.
    /// </summary>
    private void Collect()
    {
        items.Clear();
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Tests the child's own active flag, so hidden children take up neither room nor
            // spacing.
            if (!c.ActiveSelf || c.GetBehaviour<LayoutElement>() is { IgnoreLayout: true }) continue;
            if (c.GetBehaviour<UIRect>() is { } r) items.Add(r);
        }
    }
}
