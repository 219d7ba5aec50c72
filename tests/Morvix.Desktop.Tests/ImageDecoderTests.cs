using Morvix.Desktop.Imaging;
using Morvix.Engine.Logging;
using Morvix.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.Tests;

public class ImageDecoderTests
{
    private readonly MemoryLoggerProvider logs = new();
    private readonly StbImageDecoder decoder;

    public ImageDecoderTests() => decoder = new StbImageDecoder(LoggerFactory.Create(b => b.AddProvider(logs)).CreateLogger("Images"));

    [Fact]
    public void A_png_decodes_into_the_texture_at_its_size()
    {
        var texture = new Texture(2, 2);
        var ok = texture.LoadImage(decoder, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Gallery", "sample.png")));
        Assert.True(ok);
        Assert.Equal((96, 96), (texture.Width, texture.Height));
        Assert.Equal(96 * 96 * 4, texture.Pixels.Length);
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
