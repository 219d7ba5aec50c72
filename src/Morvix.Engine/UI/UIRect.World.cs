using System.Numerics;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

public partial class UIRect
{
    // Filled by the layout pass; read by drawing and hit testing of the same frame.
    internal Vector2 LaidOrigin;
    internal Vector2 LaidScale;
    internal Vector2 LaidSize;
    internal Rect LaidWorldRect;

    /// <summary>Maps local points to world points: world = Origin + local × Scale (no rotation in this UI).</summary>
    public (Vector2 Origin, Vector2 Scale) WorldTransform
    {
        get
        {
            var parent = ParentRect;
            if (parent == null)
            {
                var canvas = Object.GetBehaviour<Canvas>();
                var rootScale = canvas?.ScaleFactor ?? 1f;
                var rootOrigin = canvas?.ScreenCenter ?? AnchoredPosition;
                return (rootOrigin, rootScale * new Vector2(Scale.X, Scale.Y));
            }
            var (origin, scale) = parent.WorldTransform;
            var pos = PositionIn(parent.LocalRect);
            return (origin + pos * scale, scale * new Vector2(Scale.X, Scale.Y));
        }
    }

    /// <summary>World position of the pivot (Z is always 0).</summary>
    public Vector3 WorldPosition => new(WorldTransform.Origin, 0);

    /// <summary>The rectangle in world space (window pixels, Y up).</summary>
    public Rect WorldRect
    {
        get
        {
            var (origin, scale) = WorldTransform;
            return ToWorld(LocalRect, origin, scale);
        }
    }

    public Vector2 LocalToWorld(Vector2 local)
    {
        var (origin, scale) = WorldTransform;
        return origin + local * scale;
    }

    /// <summary>The point of this rectangle's space (origin at its pivot) that lies on a world point.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var (origin, scale) = WorldTransform;
        return new Vector2(scale.X == 0 ? 0 : (world.X - origin.X) / scale.X, scale.Y == 0 ? 0 : (world.Y - origin.Y) / scale.Y);
    }

    public Vector2 WorldToLocal(Vector3 world) => WorldToLocal(new Vector2(world.X, world.Y));

    /// <summary>Moves the rectangle so that its pivot lands on a world point.</summary>
    public void SetWorldPosition(Vector2 world)
    {
        if (ParentRect is not { } parent)
        {
            AnchoredPosition += world - WorldTransform.Origin;
            return;
        }
        var local = parent.WorldToLocal(world);
        AnchoredPosition += local - PositionIn(parent.LocalRect);
    }

    public bool ContainsWorldPoint(Vector2 world) => WorldRect.Contains(world);

    internal static Rect ToWorld(Rect local, Vector2 origin, Vector2 scale)
    {
        var a = origin + local.Min * scale;
        var b = origin + local.Max * scale;
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Runs the layout of this rectangle's subtree now, so positions read right after are current.</summary>
    public void ForceRebuildLayout()
    {
        var parent = ParentRect;
        if (parent != null)
        {
            var (o, s) = parent.WorldTransform;
            parent.LaidOrigin = o;
            parent.LaidScale = s;
            parent.LaidSize = parent.Size;
            UILayout.Measure(Object);
            UILayout.Arrange(Object, parent);
        }
        else
        {
            UILayout.Measure(Object);
            UILayout.Arrange(Object, null);
        }
    }
}
