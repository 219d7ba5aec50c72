namespace Morvix.Desktop.WebView;

/// <summary>A rectangle on the screen, in pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>This rectangle less the given distances from its edges.</summary>
    public ScreenRect Inset(int left, int top, int right, int bottom) =>
        new(X + left, Y + top, Math.Max(1, Width - left - right), Math.Max(1, Height - top - bottom));
}
