namespace Morvix.Desktop;

/// <summary>
/// Tells when the window goes away from the player (minimised, or another window has the focus) and
/// comes back. Focus counts only once the window has had it: without a window manager some displays
/// never give it, and the hub must not sit paused there.
/// </summary>
public sealed class WindowPresence
{
    private bool everFocused;
    private bool away;

    /// <summary>True when the window just went away, false when it just came back, null when nothing changed.</summary>
    public bool? Update(bool minimised, bool focused)
    {
        everFocused |= focused;
        var now = minimised || (everFocused && !focused);
        if (now == away) return null;
        away = now;
        return now;
    }
}
