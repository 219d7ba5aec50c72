namespace Morvix.Engine.Platform;

/// <summary>Turns encoded picture bytes (PNG, JPEG, GIF, BMP) into RGBA pixels.</summary>
public interface IImageDecoder
{
    /// <summary>False (and a warning in the log) when the bytes are not a picture it can read.</summary>
    bool TryDecode(ReadOnlySpan<byte> bytes, out DecodedImage image);
}
