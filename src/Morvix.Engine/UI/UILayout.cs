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

    /// <summary>
    /// Marks the part of its canvas that the change can move: the changed object's subtree, widened to
    /// the parent as long as the parent places its children by their sizes (a layout group) or scrolls them.
    /// </summary>
    public static void MarkDirty(SceneObject? changed)
    {
        var part = changed;
        var widening = true;
        for (var o = changed; o != null; o = o.Parent)
        {
            // Widening stops at the first parent that does not arrange; above it only the canvas is sought.
            if (widening && o != changed)
            {
                if (ArrangesChildren(o)) part = o;
                else widening = false;
            }
            if (o.GetBehaviour<Canvas>() is { } canvas)
            {
                canvas.MarkLayoutDirty(part!);
                return;
            }
        }
    }

    private static bool ArrangesChildren(SceneObject obj)
    {
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is LayoutGroup or ScrollList) return true;
        return false;
    }

    /// <summary>True when an ancestor of <paramref name="part"/> below the canvas is among <paramref name="parts"/>:
    /// laying that one out covers this one.</summary>
    public static bool InsideAnother(SceneObject part, HashSet<SceneObject> parts, SceneObject canvasObject)
    {
        for (var o = part.Parent; o != null && o != canvasObject; o = o.Parent)
            if (parts.Contains(o)) return true;
        return false;
    }

    /// <summary>
    /// Lays out one marked part of a canvas exactly as the whole pass would reach it: with its parent's
    /// laid rectangle and the views of the scroll lists above it; nothing when it is hidden, no longer
    /// under that canvas, or inside a scroll list where the whole pass would not go either.
    /// </summary>
    public static void LayOutPart(SceneObject part, SceneObject canvasObject)
    {
        if (!part.ActiveInHierarchy || part.Parent == null) return;
        UIRect? parent = null;
        var view = Rendering.Rect.Infinite;
        var cull = false;
        if (!Reach(part.Parent, canvasObject, ref parent, ref view, ref cull)) return;
        Measure(part);
        Arrange(part, parent, view, cull);
    }

    // The arrange context below obj, from the canvas down; false when the pass would not get below obj.
    private static bool Reach(SceneObject obj, SceneObject canvasObject, ref UIRect? parent, ref Rendering.Rect view, ref bool cull)
    {
        if (obj != canvasObject && (obj.Parent == null || !Reach(obj.Parent, canvasObject, ref parent, ref view, ref cull))) return false;
        if (obj.GetBehaviour<UIRect>() is not { } rect) return true;
        if (cull && !rect.LaidWorldRect.Overlaps(view)) return false;
        if (obj.GetBehaviour<ScrollList>() != null)
        {
            view = view.Intersect(rect.LaidWorldRect);
            cull = true;
        }
        parent = rect;
        return true;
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
