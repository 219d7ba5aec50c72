namespace Morvix.Hub.Theme;

/// <summary>The hub's colours, applied by screens when the state of an item changes.</summary>
public sealed class ColorPalette
{
    public required PaletteColor primary { get; init; }
    public required PaletteColor secondary { get; init; }
    public required PaletteColor TextPrimary { get; init; }
    public required PaletteColor TextSecondary { get; init; }
    public required PaletteColor TextShadow { get; init; }
    public required PaletteColor Red { get; init; }
    public required PaletteColor Green { get; init; }
    public required PaletteColor Blue { get; init; }
    public required PaletteColor Yellow { get; init; }

    /// <summary>
    /// Deep indigo and navy with gold accents, matching the button and coin pictures:
    /// gold for what matters, indigo for surfaces, soft white and lavender for text.
    /// </summary>
    public static ColorPalette Hub { get; } = new()
    {
        primary = PaletteColor.FromHex("#FFC83D"),
        secondary = PaletteColor.FromHex("#2D3A78"),
        TextPrimary = PaletteColor.FromHex("#F4F6FF"),
        TextSecondary = PaletteColor.FromHex("#A3ABD6"),
        TextShadow = PaletteColor.FromHex("#0A0E22B3"),
        Red = PaletteColor.FromHex("#FF6B6B"),
        Green = PaletteColor.FromHex("#3CCB7F"),
        Blue = PaletteColor.FromHex("#5B8CFF"),
        Yellow = PaletteColor.FromHex("#FFD257"),
    };
}
