using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A vertical scroll view on its viewport object: clips its children to the viewport, moves
/// <see cref="Content"/> (anchored to the top, usually a vertical layout group that fits its content)
/// with the wheel and by dragging, and draws a scroll bar when the content is taller than the view.
/// Give the viewport an image (even a transparent one) so drags in the gaps between rows reach it.
/// </summary>
public sealed class ScrollList : UIElement, IScrollTarget, IDragTarget, IOverlayDrawer
{
    private UIRect? content;
    private float offset;

    /// <summary>The moving child; anchored to the viewport's top edge and stretched across its width.</summary>
    public UIRect? Content
    {
        get => content;
        set
        {
            content = value;
            if (value == null) return;
            value.AnchorMin = new Vector2(0, 1);
            value.AnchorMax = Vector2.One;
            value.Pivot = new Vector2(0.5f, 1);
            value.AnchoredPosition = new Vector2(0, offset);
            value.SizeDelta = new Vector2(0, value.SizeDelta.Y);
        }
    }

    /// <summary>How far the content is scrolled down from its top, in UI units.</summary>
    public float ScrollOffset
    {
        get => offset;
        set { offset = value; ClampScroll(); }
    }

    public float MaxScroll => content == null ? 0 : MathF.Max(0, content.SizeDelta.Y - Rect.Size.Y);

    /// <summary>UI units moved per wheel step.</summary>
    public float WheelStep { get; set; } = 60;

    public float ScrollBarWidth
    {
        get;
        set => SetDrawn(ref field, value);
    } = 6;

    public Color ScrollBarColor
    {
        get;
        set => SetDrawn(ref field, value);
    } = new(0, 0, 0, 90);

    bool IOverlayDrawer.DrawsAfterChildren => true;

    internal void ClampScroll()
    {
        offset = Math.Clamp(offset, 0, MaxScroll);
        if (content != null && content.AnchoredPosition.Y != offset)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, offset);
    }

    void IScrollTarget.Scroll(float steps) => ScrollOffset -= steps * WheelStep;

    void IDragTarget.DragStart(Vector2 world) { }

    void IDragTarget.Drag(Vector2 world, Vector2 delta)
    {
        var scale = Rect.LaidScale.Y;
        if (scale > 0) ScrollOffset += delta.Y / scale;
    }

    void IDragTarget.DragEnd() { }

    void IOverlayDrawer.DrawOverlay(DrawContext context)
    {
        if (content == null) return;
        var view = Rect.LaidWorldRect;
        var scale = Rect.LaidScale.Y;
        var contentHeight = content.SizeDelta.Y * scale;
        if (contentHeight <= view.Height + 0.5f) return;
        var width = ScrollBarWidth * scale;
        var thumb = MathF.Max(20 * scale, view.Height * view.Height / contentHeight);
        var max = MaxScroll;
        var travel = view.Height - thumb;
        var top = view.YMax - (max <= 0 ? 0 : travel * offset / max);
        var bar = new Rendering.Rect(view.XMax - width - 2 * scale, top - thumb, width, thumb);
        context.FillRect(bar, ScrollBarColor, width / 2);
    }
}
