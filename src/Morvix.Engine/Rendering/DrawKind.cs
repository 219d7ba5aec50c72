namespace Morvix.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A filled rectangle, rounded when it has a radius.</summary>
    Rect,
    /// <summary>A rectangle outline, rounded when it has a radius.</summary>
    Outline,
    /// <summary>A texture region stretched over the rectangle.</summary>
    Sprite,
    /// <summary>A texture region drawn as nine slices.</summary>
    SlicedSprite,
    /// <summary>One line of text; the rectangle's corner is the top left of the line box.</summary>
    Text,
    /// <summary>Limits what follows to the rectangle (intersected with the current clip).</summary>
    PushClip,
    PopClip,
}
