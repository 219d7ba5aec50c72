using System.Text;

namespace Morvix.Desktop.DeepLinks;

/// <summary>The channel's exchange: one link as a UTF-8 line, answered with one byte when the hub took it.</summary>
internal static class LinkWire
{
    public const byte Taken = (byte)'k';

    public static async Task SendAsync(Stream stream, string link, CancellationToken cancel)
    {
        await stream.WriteAsync(Encoding.UTF8.GetBytes(link + "\n"), cancel);
        await stream.FlushAsync(cancel);
    }

    /// <summary>The line, or null when it is longer than <paramref name="maxBytes"/> or not UTF-8.</summary>
    public static async Task<string?> ReceiveAsync(Stream stream, int maxBytes, CancellationToken cancel)
    {
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            if (read == 0) break;
            var newline = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (newline >= 0) { length = newline; break; }
        }
        if (length > maxBytes) return null;
        try { return new UTF8Encoding(false, true).GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { return null; }
    }
}
