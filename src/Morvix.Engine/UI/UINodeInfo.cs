using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A shown UI object as tools see it: where it is on the window (pixels, from the top left), what it says,
/// whether it takes input and whether any of it lies inside its canvas and scroll views.
/// </summary>
public sealed record UINodeInfo(string Path, string Name, string? Text, Rect ScreenRect, bool Interactive, bool Visible);
