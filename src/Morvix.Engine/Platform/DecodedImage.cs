namespace Morvix.Engine.Platform;

/// <summary>Decoded pixels: 32-bit RGBA, rows from the top.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Pixels);
