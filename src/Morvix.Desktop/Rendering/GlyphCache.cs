using System.Numerics;
using Morvix.Desktop.Text;
using Raylib_cs;

namespace Morvix.Desktop.Rendering;

/// <summary>
/// Glyph atlases per face and pixel size, holding just the characters drawn so far at that size, so text
/// is rasterised at the size it is shown (crisp at any scale). A new character rebuilds its atlas once.
/// </summary>
internal sealed class GlyphCache(FontSet fonts) : IDisposable
{
    private readonly Dictionary<(FontFile Face, int Size), Atlas> atlases = [];

    /// <summary>Raised when an atlas was built or rebuilt, so the frame must be drawn again.</summary>
    public bool Changed { get; private set; }

    public void ResetChanged() => Changed = false;

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontPixels, bool bold, Color color)
    {
        var baseline = topLeft.Y + fonts.Ascent(fontPixels);
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = fonts.FaceFor(rune.Value, bold);
            if (rune.Value != ' ')
            {
                // Raylib sizes a face by its ascent-to-descent height, not by its em.
                var size = Math.Max(1, (int)MathF.Round(fontPixels * (face.Ascender - face.Descender) / face.UnitsPerEm));
                var atlas = AtlasFor(face, size, rune.Value);
                var faceAscent = (float)face.Ascender / (face.Ascender - face.Descender) * size;
                Raylib.DrawTextCodepoint(atlas.Font, rune.Value, new Vector2(MathF.Round(x), MathF.Round(baseline - faceAscent)), size, color);
            }
            x += fonts.Advance(rune, fontPixels, bold);
        }
    }

    private Atlas AtlasFor(FontFile face, int size, int codepoint)
    {
        if (!atlases.TryGetValue((face, size), out var atlas))
        {
            atlas = new Atlas();
            if (face == fonts.Main || face == fonts.FaceFor('a', true))
                for (var c = 32; c < 256; c++) if (c < 127 || c >= 160) atlas.Codepoints.Add(c);
            atlases[(face, size)] = atlas;
        }
        if (atlas.Codepoints.Add(codepoint) || !atlas.Loaded)
        {
            if (atlas.Loaded) Raylib.UnloadFont(atlas.Font);
            var points = atlas.Codepoints.ToArray();
            atlas.Font = Raylib.LoadFontFromMemory(".ttf", face.Data, size, points, points.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Point);
            atlas.Loaded = true;
            Changed = true;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
            if (a.Loaded) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }

    private sealed class Atlas
    {
        public readonly HashSet<int> Codepoints = [];
        public Font Font;
        public bool Loaded;
    }
}
