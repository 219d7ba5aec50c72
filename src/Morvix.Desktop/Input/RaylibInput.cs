using System.Numerics;
using System.Text;
using Morvix.Engine.Input;
using Morvix.Engine.UI;
using Raylib_cs;

namespace Morvix.Desktop.Input;

/// <summary>Reads the window's mouse, wheel, keys (with repeats) and typed characters, and hands them to the UI.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X),
        (KeyboardKey.F12, Key.F12),
    ];

    private readonly StringBuilder typed = new();
    private Vector2 lastMouse = new(-1);

    /// <summary>Set when the player pressed F12 this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    /// <summary>True when anything arrived this frame (the pointer moved, a button, a key, text).</summary>
    public bool Active { get; private set; }

    public void Poll(UISystem ui, Vector2 pixelsPerPoint)
    {
        Active = false;
        ScreenshotRequested = false;
        var mouse = Raylib.GetMousePosition() * pixelsPerPoint;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            ui.PointerMove(mouse);
            Active = true;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { ui.PointerDown(mouse); Active = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { ui.PointerUp(mouse); Active = true; }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) { ui.Scroll(mouse, wheel); Active = true; }

        var mods = Modifiers();
        foreach (var (from, to) in Keys)
        {
            if (!Raylib.IsKeyPressed(from) && !Raylib.IsKeyPressedRepeat(from)) continue;
            Active = true;
            if (to == Key.F12) ScreenshotRequested = true;
            // Letters matter only as shortcuts; typed letters arrive as text.
            else if (to is not (Key.A or Key.C or Key.V or Key.X) || (mods & KeyModifiers.Control) != 0) ui.KeyDown(to, mods);
        }

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if ((mods & KeyModifiers.Control) == 0) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0)
        {
            ui.TextInput(typed.ToString());
            Active = true;
        }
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
