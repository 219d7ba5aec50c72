using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>How far (window pixels) a press may move before it becomes a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 8;

    private IPointerTarget? hovered;
    private IPointerTarget? pressed;
    private IDragTarget? dragCandidate;
    private bool dragging;
    private Vector2 pressWorld;
    private Vector2 lastWorld;

    public IKeyboardTarget? Focused { get; private set; }

    /// <summary>True while the focus was moved with the keyboard, so the focused control shows a ring.</summary>
    public bool FocusVisible
    {
        get;
        private set { if (field != value) { field = value; Repaint(); } }
    }

    /// <summary>
    /// Escape, and Enter that no focused button took: for the app's own meaning (close the open panel,
    /// confirm the dialog).
    /// </summary>
    public event Action<Key>? ShortcutKey;

    public void PointerMove(Vector2 screen)
    {
        var world = ScreenToWorld(screen);
        var delta = world - lastWorld;
        lastWorld = world;
        if (pressed != null || dragCandidate != null)
        {
            if (!dragging && dragCandidate != null && Vector2.Distance(world, pressWorld) > DragThreshold)
            {
                dragging = true;
                pressed?.PointerUp();
                pressed = null;
                dragCandidate.DragStart(world);
            }
            if (dragging) dragCandidate?.Drag(world, delta);
        }
        var target = Handler<IPointerTarget>(HitTestWorld(world));
        if (target == hovered) return;
        hovered?.PointerExit();
        hovered = target;
        target?.PointerEnter();
    }

    public void PointerDown(Vector2 screen)
    {
        PointerMove(screen);
        var hit = HitTestWorld(lastWorld);
        pressWorld = lastWorld;
        dragging = false;
        FocusVisible = false;
        pressed = Handler<IPointerTarget>(hit);
        dragCandidate = Handler<IDragTarget>(hit);
        var keyboard = Handler<IKeyboardTarget>(hit);
        SetFocus(keyboard is { CanFocus: true } ? keyboard : null);
        pressed?.PointerDown(lastWorld);
    }

    public void PointerUp(Vector2 screen)
    {
        PointerMove(screen);
        var target = pressed;
        var drag = dragCandidate;
        var wasDragging = dragging;
        pressed = null;
        dragCandidate = null;
        dragging = false;
        if (wasDragging) drag?.DragEnd();
        if (target == null) return;
        target.PointerUp();
        if (Handler<IPointerTarget>(HitTestWorld(lastWorld)) == target) target.Click(lastWorld);
    }

    /// <summary>Mouse wheel steps at a window point; positive turns the content back towards its top.</summary>
    public void Scroll(Vector2 screen, float steps)
    {
        lastWorld = ScreenToWorld(screen);
        Handler<IScrollTarget>(HitTestWorld(lastWorld))?.Scroll(steps);
    }

    public void KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key == Key.Tab)
        {
            FocusVisible = true;
            MoveFocus((modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
            return;
        }
        var focused = Focused;
        focused?.KeyDown(key, modifiers);
        if (key == Key.Escape || (key == Key.Enter && focused is not Button)) ShortcutKey?.Invoke(key);
    }

    public void TextInput(string text)
    {
        if (text.Length > 0) Focused?.TextInput(text);
    }

    public void SetFocus(IKeyboardTarget? target)
    {
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        old?.Blur();
        target?.Focus();
    }

    private void MoveFocus(int direction)
    {
        // Only what the player could click: controls covered by a dialog or an overlay are skipped.
        var order = new List<IKeyboardTarget>();
        foreach (var v in visuals)
            if (v.Item is IKeyboardTarget { CanFocus: true } k && !order.Contains(k) && Reachable(k)) order.Add(k);
        if (order.Count == 0) return;
        var at = Focused == null ? -1 : order.IndexOf(Focused);
        var next = at < 0 ? (direction > 0 ? 0 : order.Count - 1) : ((at + direction) % order.Count + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    private bool Reachable(IKeyboardTarget target) =>
        target is not UIElement element
        || Handler<IKeyboardTarget>(HitTestWorld(element.Rect.LaidWorldRect.Center)) == target;

    // Targets whose objects went away (hidden, destroyed) lose hover, press and focus.
    private void ForgetDeadTargets()
    {
        if (!Alive(hovered)) hovered = null;
        if (!Alive(pressed)) pressed = null;
        if (!Alive(dragCandidate)) { dragCandidate = null; dragging = false; }
        if (!Alive(Focused)) SetFocus(null);
    }

    private static bool Alive(object? target) => target is not Behaviour b || b.IsShown;

    private static T? Handler<T>(Graphic? hit) where T : class
    {
        for (SceneObject? o = hit?.Object; o != null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is T t && behaviours[i].IsShown) return t;
        }
        return null;
    }
}
