/*
 * Turns encoded image bytes into RGBA pixels in one call, reporting empty or undecodable input by
 * a false result and a logged warning rather than an exception.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using StbImageSharp;

namespace Morvix.Desktop.Imaging;

/// <summary>Decodes PNG, JPEG, GIF (first frame) and BMP with StbImageSharp; anything else is a warning, not a crash.</summary>
internal sealed class StbImageDecoder(ILogger log) : IImageDecoder
{
    public bool TryDecode(ReadOnlySpan<byte> bytes, out DecodedImage image)
    {
        image = default;
        if (bytes.IsEmpty)
        {
            log.LogWarning("Image bytes are empty; showing a placeholder");
            return false;
        }
        try
        {
            // Asking for four components gives every picture the same layout, four bytes a pixel,
            // even when the file has no alpha.
            var result = ImageResult.FromMemory(bytes.ToArray(), ColorComponents.RedGreenBlueAlpha);
            image = new DecodedImage(result.Width, result.Height, result.Data);
            return true;
        }
        catch (Exception e)
        {
            log.LogWarning("Image bytes ({Length}) could not be decoded ({Reason}); showing a placeholder", bytes.Length, e.Message);
            return false;
        }
    }
}
