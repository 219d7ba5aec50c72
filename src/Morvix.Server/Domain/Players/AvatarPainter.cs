/*
 * Paint hashes the seed string once and draws everything from that hash, so equal seeds give equal
 * pixels. Colour uses the first hash byte, and IsFilled uses bits of the next two. Paint lays the
 * pixels out as PNG scanlines, which EncodePng compresses and wraps in chunks that WriteChunk
 * frames and checksums. No state changes between calls; the CRC table is built once and only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Morvix.Server.Domain.Players;

/// <summary>
/// Draws a guest's avatar: a symmetric 5 by 5 pattern in a colour taken from the player's id, as a PNG
/// (every image decoder the hub may use reads PNG).
/// </summary>
public static class AvatarPainter
{
    private const int Cells = 5;
    private const int CellPixels = 24;
    private const int Margin = 16;
    /// <summary>
    /// 5 * 24 + 2 * 16 = 152 pixels a side.
    /// </summary>
    private const int Size = Cells * CellPixels + 2 * Margin;

    public static byte[] Paint(string seed)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        var (r, g, b) = Colour(hash);
        // Each row is one filter byte and then three bytes per pixel, 152 * 3 + 1 = 457 bytes, as
        // PNG expects before compression.
        var pixels = new byte[Size * (Size * 3 + 1)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (Size * 3 + 1);
            pixels[row] = 0; // no PNG filter
            for (var x = 0; x < Size; x++)
            {
                var filled = IsFilled(hash, x, y);
                var at = row + 1 + x * 3;
                pixels[at] = filled ? r : (byte)240;
                pixels[at + 1] = filled ? g : (byte)240;
                pixels[at + 2] = filled ? b : (byte)240;
            }
        }
        return EncodePng(pixels);
    }

    private static (byte R, byte G, byte B) Colour(byte[] hash)
    {
        // A saturated colour of medium brightness, so the pattern stands out from the light background.
        var hue = hash[0] / 255.0 * 6;
        var x = 1 - Math.Abs(hue % 2 - 1);
        // Byte 255 gives hue 6, which falls to the last arm with x = 0: the same red as byte 0.
        var (r, g, b) = (int)hue switch
        {
            0 => (1.0, x, 0.0),
            1 => (x, 1.0, 0.0),
            2 => (0.0, 1.0, x),
            3 => (0.0, x, 1.0),
            4 => (x, 0.0, 1.0),
            _ => (1.0, 0.0, x),
        };
        // Channels stay within 40 to 210, below the background's 240. Byte 85 gives hue 2 and x =
        // 0, so (40, 210, 40).
        return ((byte)(40 + r * 170), (byte)(40 + g * 170), (byte)(40 + b * 170));
    }

    private static bool IsFilled(byte[] hash, int x, int y)
    {
        if (x < Margin || y < Margin || x >= Size - Margin || y >= Size - Margin)
        {
            return false;
        }
        var column = (x - Margin) / CellPixels;
        var line = (y - Margin) / CellPixels;
        // Columns 0 to 4 fold to 0, 1, 2, 1, 0, so three bits decide a line and 15 the pattern.
        var mirrored = Math.Min(column, Cells - 1 - column);
        var bit = line * 3 + mirrored;
        return (hash[1 + bit / 8] >> (bit % 8) & 1) == 1;
    }

    private static byte[] EncodePng(byte[] scanlines)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposed before ToArray, because closing writes the last compressed data and the
            // zlib checksum.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                zlib.Write(scanlines);
            }
            WriteChunk(png, "IDAT", compressed.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The CRC runs on from type to data, leaving out the length; it starts from all ones and
        // is inverted at the end.
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(uint.MaxValue, typeBytes), data));
        png.Write(number);
    }

    /// <summary>
    /// Remainders of each byte value for the reflected CRC-32 polynomial, so Crc handles a byte per
    /// step instead of a bit.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var value in data)
        {
            crc = CrcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
