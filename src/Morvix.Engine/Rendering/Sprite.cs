using System.Numerics;

namespace Morvix.Engine.Rendering;

/// <summary>
/// A picture to draw: a region of a texture (in pixels, from the top left) and optional nine-slice
/// borders (left, bottom, right, top, in pixels of the texture) that keep their size when stretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }
    public Rect Region { get; }
    public Vector4 Border { get; }
    public string Name { get; }
    public bool IsSliced => Border != Vector4.Zero;
    public float AspectRatio => Region.Height <= 0 ? 1 : Region.Width / Region.Height;

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(Texture texture, string name = "") => new(texture, null, default, name);
}
