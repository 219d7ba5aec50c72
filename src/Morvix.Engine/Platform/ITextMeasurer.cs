namespace Morvix.Engine.Platform;

/// <summary>Measures text as the backend's fonts will draw it, so labels wrap and cut where the glyphs really end.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the text in the same units as <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines for the font size.</summary>
    float LineHeight(float fontSize);
}
