using System.Numerics;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle has the reference resolution (a portrait phone layout) and is
/// scaled uniformly to fit the window, centred, with bars where the window's shape differs.
/// Put it on a top-level object; scenes name that object "Canvas".
/// </summary>
public sealed class Canvas : UIElement
{
    public static readonly Vector2 DefaultReferenceResolution = new(450, 800);

    private Vector2 reference = DefaultReferenceResolution;

    public Vector2 ReferenceResolution
    {
        get => reference;
        set { reference = Vector2.Max(value, Vector2.One); FitRect(); }
    }

    // Set by a change that layout reads, the whole canvas or the parts it can move; taken when the
    // layout pass starts, so a change the pass itself makes (a group resizing its content) brings one
    // more pass on the next frame.
    private bool wholeDirty = true;
    private readonly List<SceneObject> dirtyParts = [];
    private readonly HashSet<SceneObject> dirtyPartSet = [];

    // Past this many separate parts one pass over everything is cheaper than finding each.
    private const int MaxDirtyParts = 32;

    private Vector2 laidScreenSize;

    /// <summary>Canvases with a higher order are drawn and hit-tested above the others.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per UI unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Host.UI.ScreenSize;
            return MathF.Max(0.0001f, MathF.Min(screen.X / reference.X, screen.Y / reference.Y));
        }
    }

    /// <summary>The centre of the window in world space.</summary>
    public Vector2 ScreenCenter => Host.UI.ScreenSize / 2;

    /// <summary>Creates a top-level object named "Canvas" with a canvas on it.</summary>
    public static Canvas Create(Scene scene, string name = "Canvas") => scene.CreateRoot(name).AddBehaviour<Canvas>();

    protected internal override void OnCreate()
    {
        base.OnCreate();
        FitRect();
    }

    protected internal override void OnShown()
    {
        wholeDirty = true;
        Host.UI.Register(this);
    }

    internal void MarkLayoutDirty(SceneObject part)
    {
        if (wholeDirty || (dirtyParts.Count > 0 && dirtyParts[^1] == part)) return;
        if (part == Object || dirtyParts.Count >= MaxDirtyParts)
        {
            wholeDirty = true;
            dirtyParts.Clear();
            dirtyPartSet.Clear();
        }
        else if (dirtyPartSet.Add(part)) dirtyParts.Add(part);
    }

    /// <summary>
    /// True when the canvas must be laid out now, all of it (<paramref name="whole"/>) or the parts put
    /// into <paramref name="parts"/>; clears the marks.
    /// </summary>
    internal bool TakeLayoutDue(Vector2 screenSize, List<SceneObject> parts, out bool whole)
    {
        whole = wholeDirty || laidScreenSize != screenSize;
        if (!whole && dirtyParts.Count == 0) return false;
        parts.Clear();
        if (!whole) parts.AddRange(dirtyParts);
        wholeDirty = false;
        dirtyParts.Clear();
        dirtyPartSet.Clear();
        laidScreenSize = screenSize;
        return true;
    }

    protected internal override void OnHidden() => Host.UI.Unregister(this);

    protected internal override void OnDestroyed() => Host.UI.Unregister(this);

    private void FitRect()
    {
        if (!IsAttached) return;
        Rect.AnchorMin = Rect.AnchorMax = Rect.Pivot = new Vector2(0.5f);
        Rect.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = reference;
    }
}
