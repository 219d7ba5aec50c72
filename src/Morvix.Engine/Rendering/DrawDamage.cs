namespace Morvix.Engine.Rendering;

/// <summary>The part of a drawn picture that a new frame's list changes: none, one area, or all of it.</summary>
public readonly record struct DrawDamage
{
    public static readonly DrawDamage None = new();
    public static readonly DrawDamage Whole = new() { IsWhole = true };

    public bool IsWhole { get; private init; }

    /// <summary>The changed area in window pixels (empty when nothing or everything changed).</summary>
    public Rect Area { get; private init; }

    public bool IsNone => !IsWhole && Area.IsEmpty;

    public static DrawDamage Within(Rect area) => area.IsEmpty ? None : new() { Area = area };
}
