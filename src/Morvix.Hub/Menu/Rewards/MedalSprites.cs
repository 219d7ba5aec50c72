using Morvix.Engine.Rendering;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>The rank pictures of the first three places: gold, silver and bronze medals drawn once in code.</summary>
public static class MedalSprites
{
    private const int Size = 64;
    private static Sprite[]? medals;

    public static Sprite[] All => medals ??=
        [Medal(new Color(255, 200, 61), "MedalGold"), Medal(new Color(200, 208, 224), "MedalSilver"), Medal(new Color(214, 140, 84), "MedalBronze")];

    // A disc with a dark rim, a lighter inner ring and a soft highlight at the top left, smoothed at the edges.
    private static Sprite Medal(Color colour, string name)
    {
        var pixels = new byte[Size * Size * 4];
        const float centre = (Size - 1) / 2f;
        const float radius = Size / 2f - 1;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var alpha = Math.Clamp(radius - d, 0, 1);
                var shade = d > radius - 5 ? 0.62f : d > radius - 9 ? 1.12f : d > radius - 11 ? 0.8f : 1f;
                var glow = MathF.Max(0, 1 - MathF.Sqrt((x - centre * 0.65f) * (x - centre * 0.65f) + (y - centre * 0.6f) * (y - centre * 0.6f)) / 14) * 0.35f;
                var i = (y * Size + x) * 4;
                pixels[i] = Channel(colour.R, shade, glow);
                pixels[i + 1] = Channel(colour.G, shade, glow);
                pixels[i + 2] = Channel(colour.B, shade, glow);
                pixels[i + 3] = (byte)(alpha * 255);
            }
        var texture = new Texture(Size, Size);
        texture.SetPixels(Size, Size, pixels);
        return Sprite.Whole(texture, name);
    }

    private static byte Channel(byte value, float shade, float glow) =>
        (byte)Math.Clamp(value * shade + (255 - value * shade) * glow, 0, 255);
}
