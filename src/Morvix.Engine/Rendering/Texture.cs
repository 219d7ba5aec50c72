using Morvix.Engine.Platform;

namespace Morvix.Engine.Rendering;

/// <summary>
/// A picture in memory (32-bit RGBA, rows from the top). The backend uploads it when it is first drawn
/// and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int nextId;
    private static int edits;

    public Texture(int width, int height)
    {
        Id = Interlocked.Increment(ref nextId);
        Resize(width, height);
    }

    public int Id { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; } = [];

    /// <summary>Raised by every change of the pixels or size.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raised by every change of any texture: while it stays the same, no texture needs uploading again, so a
    /// backend can skip looking through a list it already drew.
    /// </summary>
    public static int Edits => Volatile.Read(ref edits);

    /// <summary>
    /// Replaces the picture with decoded bytes (PNG, JPEG, GIF, BMP). Bytes that do not decode
    /// leave a visible placeholder pattern and return false.
    /// </summary>
    public bool LoadImage(IImageDecoder decoder, ReadOnlySpan<byte> bytes)
    {
        if (decoder.TryDecode(bytes, out var image))
        {
            SetPixels(image.Width, image.Height, image.Pixels);
            return true;
        }
        FillPlaceholder();
        return false;
    }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
        Interlocked.Increment(ref edits);
    }

    private void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
        Version++;
        Interlocked.Increment(ref edits);
    }

    // Magenta and grey squares: impossible to mistake for a real picture.
    private void FillPlaceholder()
    {
        const int size = 16, cell = 4;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var c = ((x / cell) + (y / cell)) % 2 == 0 ? new Color(255, 0, 255) : new Color(64, 64, 64);
                var i = (y * size + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            }
        SetPixels(size, size, px);
    }
}
