using Morvix.Engine.Rendering;

namespace Morvix.Hub.Theme;

/// <summary>A palette entry: red, green, blue and alpha from 0 to 1. Converts to the engine's colour where one is drawn.</summary>
public readonly record struct PaletteColor(float R, float G, float B, float A = 1)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static PaletteColor FromHex(string hex)
    {
        var c = Color.FromHex(hex);
        return new PaletteColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    public PaletteColor WithAlpha(float alpha) => this with { A = alpha };

    public static implicit operator Color(PaletteColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
