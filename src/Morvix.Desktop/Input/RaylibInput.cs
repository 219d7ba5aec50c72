using System.Numerics;
using System.Text;
using Morvix.Engine.Input;
using Morvix.Engine.UI;
using Raylib_cs;

namespace Morvix.Desktop.Input;

/// <summary>
/// Reads the window's mouse, wheel, keys (with repeats) and typed characters, and hands them to the UI.
/// Raylib keeps only the state of the last event poll, so a press and release inside one poll would be
/// lost: the frame loop therefore polls whenever the display has something while it waits for the next
/// frame, and every poll is followed by one <see cref="Sample"/> (a second one would see the same press
/// again); <see cref="HandOver"/> then gives the frame's events to the UI in order.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X), (KeyboardKey.F12, Key.F12),
    ];

    private readonly List<Action<UISystem>> events = [];
    private readonly StringBuilder typed = new();
    private Vector2 lastMouse = new(-1);
    private bool screenshot;

    /// <summary>Set when the player pressed F12 this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>True when anything arrived for this frame (the pointer moved, a button, a key, text).</summary>
    public bool Active { get; private set; }

    /// <summary>Hands over what arrived since the last frame.</summary>
    public void HandOver(UISystem ui)
    {
        Active = events.Count > 0;
        ScreenshotRequested = screenshot;
        screenshot = false;
        var frame = events.ToArray();
        events.Clear();
        foreach (var raise in frame) raise(ui);
    }

    /// <summary>Polls the window's events and records what they brought: false when that was no input.</summary>
    public bool PollEvents(Vector2 pixelsPerPoint)
    {
        Raylib.PollInputEvents();
        return Sample(pixelsPerPoint);
    }

    /// <summary>
    /// Records what the last event poll brought; call once after every poll of the window's events. False
    /// when it brought no input.
    /// </summary>
    public bool Sample(Vector2 pixelsPerPoint)
    {
        var before = events.Count;
        var screenshotBefore = screenshot;
        var mouse = Raylib.GetMousePosition() * pixelsPerPoint;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            events.Add(ui => ui.PointerMove(mouse));
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) events.Add(ui => ui.PointerDown(mouse));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) events.Add(ui => ui.PointerUp(mouse));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) events.Add(ui => ui.Scroll(mouse, wheel));

        var mods = Modifiers();
        foreach (var (from, to) in Keys)
        {
            if (!Raylib.IsKeyPressed(from) && !Raylib.IsKeyPressedRepeat(from)) continue;
            if (to == Key.F12) screenshot = true;
            // Letters matter only as shortcuts; typed letters (and spaces) arrive as text too.
            else if (to is not (Key.A or Key.C or Key.V or Key.X) || (mods & KeyModifiers.Control) != 0) events.Add(ui => ui.KeyDown(to, mods));
        }

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if ((mods & KeyModifiers.Control) == 0) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
        {
            var text = typed.ToString();
            events.Add(ui => ui.TextInput(text));
        }
        return events.Count > before || screenshot != screenshotBefore;
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)) m |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}
