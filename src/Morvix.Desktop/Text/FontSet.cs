using System.Text;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Text;

/// <summary>
/// The faces the window draws text with, in fallback order: each character is drawn with the first face
/// that has it (Latin from Noto Sans, the taka sign from Noto Sans Bengali, symbols and emoji further down).
/// Measures text exactly as <see cref="Rendering.GlyphCache"/> lays it out.
/// </summary>
internal sealed class FontSet : ITextMeasurer
{
    private readonly FontFile[] regular;
    private readonly FontFile[] bold;

    public FontSet(FontFile[] regular, FontFile[] bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    /// <summary>The faces shipped in Assets/Fonts next to the program.</summary>
    public static FontSet LoadShipped()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");
        FontFile F(string name) => FontFile.Load(Path.Combine(dir, name + ".ttf"));
        var symbols = F("NotoSansSymbols2-Regular");
        var emoji = F("Symbola");
        return new FontSet(
            [F("NotoSans-Regular"), F("NotoSansBengali-Regular"), symbols, emoji],
            [F("NotoSans-Bold"), F("NotoSansBengali-Bold"), symbols, emoji]);
    }

    public FontFile Main => regular[0];

    public FontFile FaceFor(int codepoint, bool isBold)
    {
        var chain = isBold ? bold : regular;
        foreach (var face in chain)
            if (face.Has(codepoint)) return face;
        return chain[0];
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Advance(rune, fontSize, isBold);
        return width;
    }

    public float Advance(Rune rune, float fontSize, bool isBold) =>
        FaceFor(rune.Value, isBold).Advance(rune.Value) * fontSize;

    public float LineHeight(float fontSize) =>
        (float)(Main.Ascender - Main.Descender + Main.LineGap) / Main.UnitsPerEm * fontSize;

    /// <summary>Distance from the top of the line box to the baseline.</summary>
    public float Ascent(float fontSize) =>
        ((float)Main.Ascender + Main.LineGap / 2f) / Main.UnitsPerEm * fontSize;
}
