using System.Numerics;

namespace Morvix.Engine.Rendering;

/// <summary>
/// One drawing step in window pixels (origin at the top left, Y down). A plain value, so that a
/// frame's list can be compared with the previous one and nothing is allocated per frame.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public Rect Bounds { get; init; }
    public Color Color { get; init; }
    /// <summary>Corner radius in pixels (rectangles), or line thickness (outlines).</summary>
    public float Radius { get; init; }
    public float Thickness { get; init; }
    public Sprite? Sprite { get; init; }
    /// <summary>Nine-slice borders scaled to pixels (left, bottom, right, top).</summary>
    public Vector4 Border { get; init; }
    public string? Text { get; init; }
    public int TextStart { get; init; }
    public int TextLength { get; init; }
    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }

    /// <summary>
    /// Where the command's pixels can land: its rectangle, with room for glyphs reaching out of their
    /// line box and for edges smoothed across a pixel.
    /// </summary>
    public Rect Reach => Bounds.Inflate(Kind == DrawKind.Text ? MathF.Max(FontSize, 2) : 2);

    public ReadOnlySpan<char> TextSpan => Text == null ? default : Text.AsSpan(TextStart, TextLength);
}
