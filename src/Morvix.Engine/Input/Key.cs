namespace Morvix.Engine.Input;

/// <summary>The keys the UI reacts to; printable characters arrive as text, not as keys.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Enter,
    Tab,
    Escape,
    Space,
    A,
    C,
    V,
    X,
    F12,
}
