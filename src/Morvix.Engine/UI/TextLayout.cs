/*
 * Lay refills the caller's list with measured slices of the text, one paragraph at a time, each
 * kept whole or broken by WrapParagraph. Only once the paragraphs are split does the ellipsis step
 * drop lines beyond the height and shorten too wide ones through Cut. A cut line points to a new
 * string, so its Start no longer indexes the text passed in.
 */
using Morvix.Engine.Platform;

namespace Morvix.Engine.UI;

/// <summary>Breaks text into lines: at line feeds, at spaces when wrapping (inside long words if it must), with "…" where it is cut.</summary>
internal static class TextLayout
{
    public const string Ellipsis = "…";

    public static void Lay(List<TextLine> lines, string text, ITextMeasurer m, float fontSize, bool bold,
        float maxWidth, float maxHeight, bool wrap, bool ellipsis)
    {
        lines.Clear();
        var lineHeight = m.LineHeight(fontSize);
        // At least one line stays however low the box is: height 60 with line height 20 gives 3,
        // height 10 gives 1.
        var maxLines = ellipsis || wrap ? Math.Max(1, (int)MathF.Floor((maxHeight + 0.01f) / lineHeight)) : int.MaxValue;
        var start = 0;
        // Running on at start == Length gives an empty text, or one ending in a line feed, its
        // last empty line.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (wrap) WrapParagraph(lines, text, start, end, m, fontSize, bold, maxWidth);
            else lines.Add(Line(text, start, end - start, m, fontSize, bold));
            start = end + 1;
        }
        if (ellipsis && lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            // Forced because this line may fit by itself, yet the text after it was dropped.
            lines[^1] = Cut(lines[^1], m, fontSize, bold, maxWidth, force: true);
        }
        if (ellipsis)
            for (var i = 0; i < lines.Count; i++)
                if (lines[i].Width > maxWidth + 0.01f) lines[i] = Cut(lines[i], m, fontSize, bold, maxWidth, force: false);
    }

    private static void WrapParagraph(List<TextLine> lines, string text, int start, int end, ITextMeasurer m,
        float size, bool bold, float maxWidth)
    {
        if (start == end) { lines.Add(new TextLine(text, start, 0, 0)); return; }
        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = lineStart;
            var lastBreak = -1;
            while (lineEnd < end)
            {
                var next = lineEnd + (char.IsHighSurrogate(text[lineEnd]) && lineEnd + 1 < end ? 2 : 1);
                // The first character is taken even when it is too wide, so each line moves
                // forward and the loop ends.
                if (m.MeasureWidth(text.AsSpan(lineStart, next - lineStart), size, bold) > maxWidth && lineEnd > lineStart) break;
                if (text[lineEnd] == ' ') lastBreak = lineEnd;
                lineEnd = next;
            }
            // With room for four characters, "ab cd" stops at 4, goes back to the space at 2 and
            // yields "ab"; the next line starts at 3.
            if (lineEnd < end && lastBreak > lineStart) lineEnd = lastBreak;
            var length = lineEnd - lineStart;
            while (length > 0 && text[lineStart + length - 1] == ' ') length--;
            lines.Add(Line(text, lineStart, length, m, size, bold));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static TextLine Line(string text, int start, int length, ITextMeasurer m, float size, bool bold) =>
        new(text, start, length, m.MeasureWidth(text.AsSpan(start, length), size, bold));

    // The longest head of the line that still fits with "…" after it.
    private static TextLine Cut(TextLine line, ITextMeasurer m, float size, bool bold, float maxWidth, bool force)
    {
        var span = line.Source.AsSpan(line.Start, line.Length);
        var keep = span.Length;
        if (!force && line.Width <= maxWidth) return line;
        var dots = m.MeasureWidth(Ellipsis, size, bold);
        while (keep > 0 && m.MeasureWidth(span[..keep], size, bold) + dots > maxWidth) keep--;
        // Avoids leaving half a surrogate pair before the dots.
        if (keep > 0 && char.IsHighSurrogate(span[keep - 1])) keep--;
        var cut = string.Concat(span[..keep].TrimEnd(' '), Ellipsis);
        return new TextLine(cut, 0, cut.Length, m.MeasureWidth(cut, size, bold));
    }
}
