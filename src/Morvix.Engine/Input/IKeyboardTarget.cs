namespace Morvix.Engine.Input;

/// <summary>A behaviour that can hold the keyboard focus and receives keys and typed text while it does.</summary>
public interface IKeyboardTarget
{
    bool CanFocus { get; }
    void Focus();
    void Blur();
    void KeyDown(Key key, KeyModifiers modifiers);

    /// <summary>Characters typed, as the operating system composed them.</summary>
    void TextInput(string text);
}
