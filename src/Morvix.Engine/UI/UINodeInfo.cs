using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>A shown UI object as tools see it: where it is on the window (pixels, from the top left) and what it says.</summary>
public sealed record UINodeInfo(string Path, string Name, string? Text, Rect ScreenRect, bool Interactive);
