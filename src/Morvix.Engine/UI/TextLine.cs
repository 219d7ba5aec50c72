namespace Morvix.Engine.UI;

/// <summary>One laid-out line of a label: a slice of <see cref="Source"/> and its width in UI units.</summary>
internal readonly record struct TextLine(string Source, int Start, int Length, float Width);
