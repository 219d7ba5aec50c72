/*
 * Decides from the bytes received so far whether a response is complete, and returns its body once
 * it is. TryGetBody finds the end of the headers, then cuts the body by its declared length or has
 * Unchunk join the chunks. Nothing is kept between calls, so after each read the caller passes the
 * response again from its first byte.
 */
using System.Globalization;
using System.Text;

/// <summary>Reads one HTTP/1.1 response from the bytes received so far: its body once all of it is there.</summary>
internal static class HttpResponseBytes
{
    private static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] LineEnd = "\r\n"u8.ToArray();

    /// <summary>The body (chunks joined), or null while the response is incomplete.</summary>
    public static byte[]? TryGetBody(ReadOnlySpan<byte> received)
    {
        var headerLength = received.IndexOf(HeaderEnd);
        if (headerLength < 0)
        {
            return null;
        }
        var headers = Encoding.ASCII.GetString(received[..headerLength]).Split("\r\n");
        if (!headers[0].StartsWith("HTTP/1.1 200 ", StringComparison.Ordinal))
        {
            throw new IOException($"The server answered \"{headers[0]}\".");
        }
        var content = received[(headerLength + HeaderEnd.Length)..];
        if (Header(headers, "content-length") is { } length)
        {
            var bytes = int.Parse(length, CultureInfo.InvariantCulture);
            // Bytes past the declared length are left out of the body.
            return content.Length >= bytes ? content[..bytes].ToArray() : null;
        }
        return Header(headers, "transfer-encoding") == "chunked"
            ? Unchunk(content)
            : throw new IOException("The response has neither a length nor chunks.");
    }

    private static byte[]? Unchunk(ReadOnlySpan<byte> content)
    {
        var body = new List<byte>();
        while (true)
        {
            var sizeEnd = content.IndexOf(LineEnd);
            if (sizeEnd < 0)
            {
                return null;
            }
            // The size is hexadecimal and may carry an extension after a semicolon: "1A;x=1" gives
            // 26.
            var size = int.Parse(Encoding.ASCII.GetString(content[..sizeEnd]).Split(';')[0], NumberStyles.HexNumber,
                CultureInfo.InvariantCulture);
            var chunk = content[(sizeEnd + LineEnd.Length)..];
            // The line end after the data must have arrived too, even for the closing chunk of
            // size 0; otherwise its bytes would stay on a kept-alive connection and head the next
            // response.
            if (chunk.Length < size + LineEnd.Length)
            {
                return null;
            }
            if (size == 0)
            {
                return [.. body];
            }
            body.AddRange(chunk[..size]);
            content = chunk[(size + LineEnd.Length)..];
        }
    }

    /// <summary>
    /// Skips the status line and splits at the first colon only, so a value such as "host:80" stays
    /// whole. The first match wins; null when there is none.
    /// </summary>
    private static string? Header(string[] headers, string name) =>
        headers.Skip(1).Select(h => h.Split(':', 2)).Where(h => h.Length == 2 && h[0].Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(h => h[1].Trim()).FirstOrDefault();
}
