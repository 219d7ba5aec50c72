/*
 * Checks the shipped font set, loaded once for all tests here, for glyph coverage in both weights
 * and for consistent text widths.
 */
using Morvix.Desktop.Text;

namespace Morvix.Desktop.Tests;

public class FontCoverageTests
{
    private static readonly FontSet Fonts = FontSet.LoadShipped();

    [Theory]
    [InlineData("৳ 1,250 ✅")]
    [InlineData("Opening...(42%) · Gold → Gems ▾ ✓ ★ © ’“”–—…")]
    [InlineData("ÀÉÎÕÜ àéîõü çñß ¡¿ € £ ¥")]
    [InlineData("0123456789 !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~")]
    public void Every_character_has_a_face_that_draws_it(string text)
    {
        // Runes rather than chars are looked up, so a surrogate pair would count as one code
        // point.
        foreach (var bold in new[] { false, true })
            foreach (var rune in text.EnumerateRunes())
                Assert.True(Fonts.FaceFor(rune.Value, bold).Has(rune.Value), $"No face has U+{rune.Value:X4} ({rune}), bold {bold}");
    }

    [Fact]
    public void Widths_grow_with_the_font_size_and_bold_is_wider()
    {
        var regular = Fonts.MeasureWidth("Morvix toolkit", 20, false);
        Assert.Equal(regular * 2, Fonts.MeasureWidth("Morvix toolkit", 40, false), 0.01f);
        Assert.True(Fonts.MeasureWidth("Morvix toolkit", 20, true) > regular);
        // Measuring the two characters together must equal the sum of measuring each alone, with
        // no extra spacing between them.
        Assert.Equal(Fonts.MeasureWidth("৳", 20, false) + Fonts.MeasureWidth("✅", 20, false), Fonts.MeasureWidth("৳✅", 20, false), 0.01f);
    }
}
