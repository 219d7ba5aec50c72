using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// The UI of one engine host: the shown canvases, the layout pass, drawing, hit testing and input
/// routing. The backend (window or test) tells it the window size, passes input in, calls
/// <see cref="Update"/> after each engine step and <see cref="BuildDrawList"/> when it wants to draw.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<SceneObject> layoutParts = [];
    private readonly HashSet<SceneObject> layoutPartSet = [];
    private readonly List<Visual> visuals = new(1024);
    // The controls among the visuals, with whether their groups allow input: their look follows the
    // pointer every frame, also when the visuals themselves are kept.
    private readonly List<(Selectable Control, bool GroupsAllow)> looks = [];
    private (long Tree, long Passes, long Appearance) collectedAt = (-1, -1, -1);
    private long appearanceVersion;
    private long paintVersion;
    // What the last draw list was built from, and whether something in it asked to be built every frame.
    private DrawInputs builtFrom;
    private bool builtEveryFrame = true;
    private readonly DrawContext drawContext;
    private Vector2 screenSize = Canvas.DefaultReferenceResolution;

    internal UISystem(EngineHost host)
    {
        Host = host;
        Log = host.LoggerFactory.CreateLogger("UI");
        drawContext = new DrawContext(Measurer);
    }

    public EngineHost Host { get; }
    internal ILogger Log { get; }

    /// <summary>Drawable size of the window in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = Vector2.Max(value, Vector2.One);
    }

    /// <summary>Window pixels per logical pixel (2 on a high-density display).</summary>
    public float DpiScale { get; set; } = 1;

    public ITextMeasurer Measurer => Host.Services.Get<ITextMeasurer>();
    public IClipboard Clipboard => Host.Services.Get<IClipboard>();
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Window pixels (origin top left, Y down) to world space (origin bottom left, Y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, screenSize.Y - screen.Y);

    public Vector2 WorldToScreen(Vector2 world) => new(world.X, screenSize.Y - world.Y);

    public Rect WorldToScreen(Rect world) => new(world.X, screenSize.Y - world.YMax, world.Width, world.Height);

    /// <summary>Something that decides what is shown changed outside the tree and layout (opacity, click targets, canvases).</summary>
    internal void AppearanceChanged() => appearanceVersion++;

    /// <summary>Something a visual draws changed without moving anything (a colour, a picture, a focus ring).</summary>
    internal void Repaint() => paintVersion++;

    internal void Register(Canvas canvas)
    {
        AppearanceChanged();
        if (canvases.Contains(canvas)) return;
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortOrder > canvas.SortOrder) at--;
        canvases.Insert(at, canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        AppearanceChanged();
        canvases.Remove(canvas);
    }

    /// <summary>
    /// Runs the layout pass of each canvas that changed since its last one (or whose window size did)
    /// and collects what is shown, for drawing and hit testing. A canvas at rest is not laid out again,
    /// and while nothing is laid out and the tree and opacities stay as they were, what is shown is kept.
    /// </summary>
    public void Update()
    {
        ForgetDeadTargets();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsShown || !canvas.TakeLayoutDue(screenSize, layoutParts, out var whole)) continue;
            LayoutPasses++;
            if (whole)
            {
                UILayout.Measure(canvas.Object);
                UILayout.Arrange(canvas.Object, null);
            }
            else
            {
                layoutPartSet.Clear();
                foreach (var part in layoutParts) layoutPartSet.Add(part);
                foreach (var part in layoutParts)
                    if (!UILayout.InsideAnother(part, layoutPartSet, canvas.Object)) UILayout.LayOutPart(part, canvas.Object);
            }
        }
        var now = (Host.TreeVersion, LayoutPasses, appearanceVersion);
        if (now == collectedAt)
        {
            foreach (var (control, groupsAllow) in looks)
                if (control.IsShown) control.UpdateLook(groupsAllow);
            return;
        }
        collectedAt = now;
        visuals.Clear();
        looks.Clear();
        foreach (var canvas in canvases)
            if (canvas.IsShown) Collect(canvas.Object, Rendering.Rect.Infinite, 1f, true, true, false);
    }

    /// <summary>Layout passes run so far, one per canvas laid out (for tests and measurements).</summary>
    public long LayoutPasses { get; private set; }

    /// <summary>
    /// False while <see cref="BuildDrawList"/> would give the same commands as the last time it ran: no
    /// layout pass, tree, opacity, click target, window size or drawn property changed since, and nothing
    /// drawn then was animated. A backend that keeps its last list can then skip building and comparing.
    /// </summary>
    public bool DrawListStale => builtEveryFrame || CurrentDrawInputs() != builtFrom;

    private DrawInputs CurrentDrawInputs() =>
        new(Host.TreeVersion, LayoutPasses, appearanceVersion, paintVersion, screenSize, Measurer);

    /// <summary>Fills <paramref name="list"/> with this frame's drawing commands.</summary>
    public void BuildDrawList(DrawList list)
    {
        // Until this build has finished the list counts as stale, so a build that throws is redone.
        builtEveryFrame = true;
        var inputs = CurrentDrawInputs();
        list.Clear();
        var ctx = drawContext;
        ctx.List = list;
        ctx.Measurer = inputs.Measurer;
        ctx.ScreenHeight = screenSize.Y;
        ctx.Time = Host.Time;
        ctx.DrawsEveryFrame = false;
        foreach (var v in visuals)
        {
            ctx.Alpha = v.Alpha;
            switch (v.Kind)
            {
                case VisualKind.PushClip: ctx.PushClip(v.Clip); break;
                case VisualKind.PopClip: ctx.PopClip(); break;
                case VisualKind.Graphic when v.Alpha > 0: ((Graphic)v.Item!).Draw(ctx); break;
                case VisualKind.Overlay when v.Alpha > 0: ((IOverlayDrawer)v.Item!).DrawOverlay(ctx); break;
            }
        }
        builtFrom = inputs;
        builtEveryFrame = ctx.DrawsEveryFrame;
    }

    private readonly record struct DrawInputs(long Tree, long Passes, long Appearance, long Paint, Vector2 Screen, ITextMeasurer Measurer);

    // Below a scroll list (cull), a rectangle wholly outside the clip is skipped with its subtree.
    private void Collect(SceneObject obj, Rect clip, float alpha, bool hittable, bool interactive, bool cull)
    {
        if (!obj.ActiveSelf) return;
        var rect = obj.GetBehaviour<UIRect>();
        if (cull && rect != null && !rect.LaidWorldRect.Overlaps(clip)) return;
        if (obj.GetBehaviour<OpacityGroup>() is { } group)
        {
            alpha *= group.Alpha;
            hittable &= group.BlocksClicks;
            interactive &= group.Interactable;
        }
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Selectable { IsShown: true } s)
            {
                s.UpdateLook(interactive);
                looks.Add((s, interactive));
            }
        IOverlayDrawer? after = null;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsShown) continue;
            if (b is Graphic g && g.Rect.LaidWorldRect.Overlaps(clip))
                visuals.Add(new Visual(VisualKind.Graphic, g, clip, alpha, hittable && g.ClickTarget));
            else if (b is IOverlayDrawer d)
            {
                if (d.DrawsAfterChildren) after = d;
                else visuals.Add(new Visual(VisualKind.Overlay, b, clip, alpha, false));
            }
        }
        var scrolls = rect != null && obj.GetBehaviour<ScrollList>() != null;
        var clips = scrolls || (rect != null && obj.GetBehaviour<Canvas>() != null);
        var inner = clips ? clip.Intersect(rect!.LaidWorldRect) : clip;
        if (clips) visuals.Add(new Visual(VisualKind.PushClip, null, inner, alpha, false));
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], inner, alpha, hittable, interactive, cull || scrolls);
        if (clips) visuals.Add(new Visual(VisualKind.PopClip, null, inner, alpha, false));
        if (after != null) visuals.Add(new Visual(VisualKind.Overlay, (Behaviour)after, clip, alpha, false));
    }

    /// <summary>The topmost click target under a window point (pixels from the top left), or null.</summary>
    public Graphic? HitTest(Vector2 screen) => HitTestWorld(ScreenToWorld(screen));

    internal Graphic? HitTestWorld(Vector2 world)
    {
        for (var i = visuals.Count - 1; i >= 0; i--)
        {
            var v = visuals[i];
            if (!v.Hittable || !v.Clip.Contains(world)) continue;
            var g = (Graphic)v.Item!;
            if (g.IsShown && g.Rect.LaidWorldRect.Contains(world)) return g;
        }
        return null;
    }
}
