/*
 * Makes the sprites for the gallery's picture row, two by way of the image decoder and one
 * computed pixel by pixel, each in a texture of its own.
 */
using System.Numerics;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;

namespace Morvix.Desktop.Gallery;

/// <summary>The gallery's pictures: a decoded PNG, a drawn nine-slice frame and bytes that are not a picture.</summary>
internal static class GalleryPictures
{
    public static Sprite Decoded(IImageDecoder decoder, string path)
    {
        var texture = new Texture(1, 1);
        // A missing file becomes an empty byte array, so it reaches the decoder as undecodable
        // input instead of throwing here.
        texture.LoadImage(decoder, File.Exists(path) ? File.ReadAllBytes(path) : []);
        return Sprite.Whole(texture, "sample");
    }

    public static Sprite Broken(IImageDecoder decoder)
    {
        var texture = new Texture(1, 1);
        texture.LoadImage(decoder, "not a picture"u8);
        return Sprite.Whole(texture, "broken");
    }

    /// <summary>A 24-pixel rounded frame whose 8-pixel corners stay sharp when stretched.</summary>
    public static Sprite Frame(Color edge, Color fill)
    {
        const int size = 24;
        const float radius = 7.5f, ring = 3;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var q = Vector2.Abs(p - new Vector2(size / 2f)) - new Vector2(size / 2f - radius);
                // Signed distance to the rounded outline, negative inside. At x = 0, y = 12, q is
                // (7, -4) and d is 7 - 7.5 = -0.5, which is edge; at x = 3, d is -3.5, which is
                // fill, so the ring is three pixels wide.
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
                var c = d > 0 ? Color.Transparent : d > -ring ? edge : fill;
                // Only pixels with d between -0.5 and 0 get partial alpha, which softens the
                // curve.
                var coverage = Math.Clamp(0.5f - d, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = (byte)(c.A * coverage);
            }
        var texture = new Texture(size, size);
        texture.SetPixels(size, size, px);
        return new Sprite(texture, null, new Vector4(8), "frame");
    }
}
