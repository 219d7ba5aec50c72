/*
 * Turns PNG bytes into 32-bit RGBA pixels. TryDecode wraps the work and turns both a null result
 * and the expected exceptions into a logged warning and false. Decode walks the chunks, takes the
 * size and channel count from the header, joins the picture data and inflates it. Unfilter then
 * rebuilds each row from its left and upper neighbours, top row first, and widens RGB to RGBA.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Extensions.Logging;

namespace Morvix.Engine.Platform;

/// <summary>
/// Reads 8-bit RGB or RGBA PNG pictures (not interlaced): the default image decoder, for hosts whose platform offers no
/// better one, as a headless host. Anything else is refused.
/// </summary>
public sealed class PngDecoder(ILogger log) : IImageDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public bool TryDecode(ReadOnlySpan<byte> bytes, out DecodedImage image)
    {
        image = default;
        try
        {
            if (Decode(bytes) is { } decoded)
            {
                image = decoded;
                return true;
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            log.LogWarning("A picture could not be read: {Reason}", e.Message);
            return false;
        }
        log.LogWarning("A picture is not an 8-bit RGB or RGBA PNG");
        return false;
    }

    private static DecodedImage? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8 || !bytes[..8].SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        // IDAT chunks are consecutive pieces of one zlib stream, so they are joined here before
        // inflating.
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            // A length above int.MaxValue turns negative here; Slice then throws an
            // ArgumentOutOfRangeException, which TryDecode catches as an ArgumentException.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var kind = System.Text.Encoding.ASCII.GetString(bytes.Slice(at + 4, 4));
            var data = bytes.Slice(at + 8, length);
            // The 12 covers the length, type and CRC fields: a 13-byte IHDR at 8 moves on to 33.
            at += 12 + length;
            if (kind == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (data[8] != 8 || channels == 0 || data[12] != 0) return null;
            }
            else if (kind == "IDAT") compressed.Write(data);
            else if (kind == "IEND") break;
        }
        if (width <= 0 || height <= 0) return null;
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new DecodedImage(width, height, Unfilter(inflated.GetBuffer().AsSpan(0, (int)inflated.Length), width, height, channels));
    }

    private static byte[] Unfilter(ReadOnlySpan<byte> raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row starts with its filter byte, hence stride + 1: at width 2 in RGB,
            // row 1 has its filter at 7 and its samples from 8.
            var filter = raw[y * (stride + 1)];
            var src = raw.Slice(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            for (var i = 0; i < stride; i++)
            {
                // Left, upper and upper-left bytes, already rebuilt; outside the picture they
                // count as 0.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= channels ? up[i - channels] : 0;
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown row filter."),
                });
            }
        }
        if (channels == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (int s = 0, d = 0; s < rows.Length; s += 3, d += 4)
        {
            rgba[d] = rows[s]; rgba[d + 1] = rows[s + 1]; rgba[d + 2] = rows[s + 2]; rgba[d + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties favouring a, then b: for 10, 20, 10 the
    /// estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
