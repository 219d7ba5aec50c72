/*
 * Parses a font once, in the constructor, into a map from character to glyph index and a list of
 * glyph advances, so that later queries are plain lookups. ReadTables finds where each table
 * starts; ReadCmap then picks one character map and passes it to the reader for its format, which
 * fills the glyph map. Numbers are big-endian and read through U16 and U32 at positions counted
 * from the start of the file. A font without one of the tables the constructor asks for makes it
 * throw.
 */
using System.Buffers.Binary;

namespace Morvix.Desktop.Text;

/// <summary>
/// What the text layout needs from a TrueType/OpenType file without rasterising anything:
/// which characters it has (cmap formats 4 and 12), their advance widths and the vertical metrics.
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// Stays empty when the font has no usable character map; Has is then false for every
    /// character.
    /// </summary>
    private readonly Dictionary<int, ushort> glyphs = [];
    private readonly ushort[] advances;

    private FontFile(string name, byte[] data)
    {
        Name = name;
        Data = data;
        var tables = ReadTables(data);
        var head = tables["head"];
        UnitsPerEm = U16(data, head + 18);
        var hhea = tables["hhea"];
        // The vertical metrics are signed: 0xFF00 must read as -256, not 65280, since a descender
        // normally lies below the baseline.
        Ascender = (short)U16(data, hhea + 4);
        Descender = (short)U16(data, hhea + 6);
        LineGap = (short)U16(data, hhea + 8);
        var metrics = U16(data, hhea + 34);
        var hmtx = tables["hmtx"];
        advances = new ushort[metrics];
        // Each record is four bytes, the advance and then a side bearing that is skipped.
        for (var i = 0; i < metrics; i++) advances[i] = U16(data, hmtx + i * 4);
        ReadCmap(data, tables["cmap"]);
    }

    public string Name { get; }
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public static FontFile Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Advance of a character in em (1 = the font size).</summary>
    public float Advance(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph)) return 0;
        // Glyphs past the end of the list share its last advance: with 3 entries, glyph 7 uses
        // entry 2.
        var units = glyph < advances.Length ? advances[glyph] : advances[^1];
        return (float)units / UnitsPerEm;
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        var count = U16(d, 4);
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            // The 12-byte header is followed by 16-byte records: tag, checksum, offset, length.
            var rec = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(d, rec, 4)] = (int)U32(d, rec + 8);
        }
        return tables;
    }

    private void ReadCmap(byte[] d, int cmap)
    {
        var count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var offset = cmap + (int)U32(d, rec + 4);
            var format = U16(d, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 beats format 4 because it also reaches characters above 0xFFFF; between
            // equal formats the first stays.
            if (format > bestFormat) { best = offset; bestFormat = format; }
        }
        if (best < 0) return;
        if (bestFormat == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int t)
    {
        var segments = U16(d, t + 6) / 2;
        var ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            int range = U16(d, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file: with range 8, the
                    // third character of a segment is read at rangeAt + 12.
                    var at = rangeAt + range + (c - start) * 2;
                    glyph = at + 1 < d.Length ? U16(d, at) : 0;
                    // Zero means no glyph, so the delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphs[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(byte[] d, int t)
    {
        var groups = U32(d, t + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = t + 16 + g * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // Consecutive characters get consecutive glyphs: if 0x1F600 starts at glyph 500,
            // 0x1F602 gets 502.
            for (var c = start; c <= end && c < 0x110000; c++) glyphs[(int)c] = (ushort)(glyph + (c - start));
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
