using StbImageSharp;

namespace Morvix.Desktop.Tests.Window;

/// <summary>A decoded screenshot from the automation port, read pixel by pixel.</summary>
public sealed class Screenshot(ImageResult image)
{
    public int Width => image.Width;
    public int Height => image.Height;

    public static async Task<Screenshot> Take(AutomationClient client)
    {
        var reply = await client.Call("screenshot");
        var png = Convert.FromBase64String((string)reply["png"]!);
        return new Screenshot(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Asserts the colour at a point within a small tolerance (anti-aliasing, blending rounding).</summary>
    public void AssertColor(int x, int y, (byte R, byte G, byte B) expected, int tolerance = 3)
    {
        var c = At(x, y);
        Assert.True(Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance,
            $"Pixel ({x}, {y}) is {c}, expected {expected}");
    }
}
