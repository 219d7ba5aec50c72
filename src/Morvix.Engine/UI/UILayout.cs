using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// The layout pass: groups fit their content bottom-up, then rectangles are placed top-down. It runs
/// for a canvas only after something that layout reads changed under it (see <see cref="MarkDirty(SceneObject)"/>).
/// </summary>
internal static class UILayout
{
    /// <summary>A rectangle, a layout setting, a text or the children of an object changed: its canvas lays out again.</summary>
    public static void MarkDirty(Behaviour changed)
    {
        if (changed.IsAttached) MarkDirty(changed.Object);
    }

    public static void MarkDirty(SceneObject? changed)
    {
        for (var o = changed; o != null; o = o.Parent)
            if (o.GetBehaviour<Canvas>() is { } canvas)
            {
                canvas.LayoutDirty = true;
                return;
            }
    }

    public static void Measure(SceneObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Measure(children[i]);
        obj.GetBehaviour<LayoutGroup>()?.Fit();
    }

    /// <summary>Places rectangles; below a scroll list, whatever lies wholly outside the viewport keeps its
    /// own rectangle current but its subtree is left until it scrolls into view.</summary>
    public static void Arrange(SceneObject obj, UIRect? parent) => Arrange(obj, parent, Rendering.Rect.Infinite, false);

    private static void Arrange(SceneObject obj, UIRect? parent, Rendering.Rect view, bool cull)
    {
        var rect = obj.GetBehaviour<UIRect>();
        if (rect != null)
        {
            if (parent == null)
            {
                var (origin, scale) = rect.WorldTransform;
                rect.LaidOrigin = origin;
                rect.LaidScale = scale;
                rect.LaidSize = rect.Size;
            }
            else
            {
                rect.LaidSize = rect.SizeIn(parent.LaidSize);
                var pos = rect.PositionIn(parent.LocalRectFor(parent.LaidSize));
                rect.LaidOrigin = parent.LaidOrigin + pos * parent.LaidScale;
                rect.LaidScale = parent.LaidScale * new System.Numerics.Vector2(rect.Scale.X, rect.Scale.Y);
            }
            rect.LaidWorldRect = UIRect.ToWorld(rect.LocalRectFor(rect.LaidSize), rect.LaidOrigin, rect.LaidScale);
            if (cull && !rect.LaidWorldRect.Overlaps(view)) return;
            obj.GetBehaviour<LayoutGroup>()?.Arrange(rect.LaidSize);
            if (obj.GetBehaviour<ScrollList>() is { } scroll)
            {
                scroll.ClampScroll();
                view = view.Intersect(rect.LaidWorldRect);
                cull = true;
            }
            parent = rect;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Arrange(children[i], parent, view, cull);
    }
}
