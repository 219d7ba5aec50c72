using StbImageWriteSharp;

namespace Morvix.Benchmarks;

/// <summary>Avatars for the picture benchmarks.</summary>
public static class SamplePictures
{
    /// <summary>A photo-like square JPEG: smooth gradients with fine noise, so the file has a realistic size.</summary>
    public static byte[] Jpeg(int size, int seed = 7)
    {
        var pixels = new byte[size * size * 3];
        var random = new Random(seed);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 3;
                pixels[i] = (byte)Math.Clamp(x + random.Next(-12, 12), 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(y + random.Next(-12, 12), 0, 255);
                pixels[i + 2] = (byte)Math.Clamp((x + y) / 2 + random.Next(-12, 12), 0, 255);
            }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, size, size, ColorComponents.RedGreenBlue, output, 90);
        return output.ToArray();
    }
}
