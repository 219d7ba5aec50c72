/*
 * Decodes fixture pictures and broken input through Texture.LoadImage, with a StbImageDecoder
 * whose log messages are kept in memory. A good picture must replace the texture's size and pixels
 * silently; bad bytes must give false, a placeholder and one warning.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Imaging;
using Morvix.Engine.Logging;
using Morvix.Engine.Rendering;

namespace Morvix.Desktop.Tests;

public class ImageDecoderTests
{
    private readonly MemoryLoggerProvider logs = new();
    private readonly StbImageDecoder decoder;

    public ImageDecoderTests() => decoder = new StbImageDecoder(LoggerFactory.Create(b => b.AddProvider(logs)).CreateLogger("Images"));

    [Theory]
    [InlineData("sample.png")]
    [InlineData("sample.jpg")]
    [InlineData("sample.gif")]
    [InlineData("sample.bmp")]
    public void Pictures_decode_into_the_texture_at_their_size_and_colour(string file)
    {
        var texture = new Texture(2, 2);
        var ok = texture.LoadImage(decoder, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", file)));
        Assert.True(ok);
        Assert.Equal((12, 8), (texture.Width, texture.Height));
        // Byte offset of column 6 in row 4 of a 12-pixel-wide picture with four bytes per pixel:
        // (48 + 6) * 4 = 216. Blue is at 218 and alpha at 219; the colours get a tolerance of 4
        // because JPEG is lossy.
        var middle = (4 * 12 + 6) * 4;
        Assert.InRange(texture.Pixels[middle], 0x20 - 4, 0x20 + 4);
        Assert.InRange(texture.Pixels[middle + 2], 0xC0 - 4, 0xC0 + 4);
        Assert.Equal(255, texture.Pixels[middle + 3]);
        Assert.Empty(logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>not found</html>")]
    [InlineData("\u0089PNG\r\n\u001a\n truncated")]
    public void Bytes_that_are_no_picture_leave_a_placeholder_and_a_warning(string content)
    {
        var texture = new Texture(2, 2);
        var ok = texture.LoadImage(decoder, System.Text.Encoding.Latin1.GetBytes(content));
        Assert.False(ok);
        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, texture.Pixels[..4]);
        Assert.Single(logs.Messages(LogLevel.Warning));
    }
}
