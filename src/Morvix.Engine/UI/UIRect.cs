using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. All UI space is Y-up:
/// positive Y moves up. Anchors (0..1 of the parent's size) fix where the rectangle hangs in its parent;
/// with equal anchors <see cref="SizeDelta"/> is the size, with stretched anchors it is what is added
/// to the stretched span. <see cref="AnchoredPosition"/> moves the pivot away from its anchor point.
/// World space is window pixels, origin at the bottom left, Y up.
/// </summary>
public partial class UIRect : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    // Each setter marks the canvas for layout only when the value really changes, so a layout pass
    // that puts everything where it already is leaves the canvas at rest.
    public Vector2 AnchorMin
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = Half;

    public Vector2 AnchorMax
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = Half;

    public Vector2 Pivot
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = Half;

    public Vector2 AnchoredPosition
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public Vector2 SizeDelta
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = new(100, 100);

    public Vector3 Scale
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = Vector3.One;

    /// <summary>The rectangle of the nearest ancestor that has one, or null at the top of a UI tree.</summary>
    public UIRect? ParentRect
    {
        get
        {
            for (var p = Object.Parent; p != null; p = p.Parent)
                if (p.GetBehaviour<UIRect>() is { } r) return r;
            return null;
        }
    }

    /// <summary>The size in UI units, after anchors.</summary>
    public Vector2 Size => AnchorMin == AnchorMax ? SizeDelta : SizeIn(ParentSize());

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect LocalRect => LocalRectFor(Size);

    /// <summary>Distance of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Distance of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets the size in UI units whatever the anchors are.</summary>
    public void SetSize(Vector2 size) => SizeDelta = AnchorMin == AnchorMax ? size : size - (AnchorMax - AnchorMin) * ParentSize();

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Anchors at one point of the parent (0..1 each way) with the pivot there too, at a position and size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Covers the parent's whole rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect StretchOverParent(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    internal Rect LocalRectFor(Vector2 size) => new(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Where the pivot sits in the parent's space (origin at the parent's pivot).</summary>
    internal Vector2 PositionIn(Rect parentRect)
    {
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        return anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The nearest shown-or-not canvas above this rectangle (itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (SceneObject? o = Object; o != null; o = o.Parent)
                if (o.GetBehaviour<Canvas>() is { } c) return c;
            return null;
        }
    }
}
