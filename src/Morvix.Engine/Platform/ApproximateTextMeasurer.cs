using System.Globalization;
using System.Text;

namespace Morvix.Engine.Platform;

/// <summary>
/// Text measurement without fonts: fixed advances per character class. Used headless, where only the
/// layout rules matter, not the exact glyph widths.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += Advance(rune);
        return width * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    private static float Advance(Rune rune)
    {
        if (rune.Value == ' ') return 0.3f;
        if (rune.Value >= 0x1F000 || (rune.Value >= 0x2600 && rune.Value < 0x2800)) return 1f;
        return Rune.GetUnicodeCategory(rune) == UnicodeCategory.UppercaseLetter ? 0.65f : 0.5f;
    }
}
