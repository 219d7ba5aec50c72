using System.IO.Pipelines;
using Microsoft.AspNetCore.Http.Features;

namespace Morvix.Desktop.LocalServers;

/// <summary>
/// The response body with files sent by reading them straight into the connection's buffers. The
/// server's own way reads through an asynchronous file stream into a buffer of its own and copies
/// that on, a thread pool round trip and a copy per block; the game files are small or in the page
/// cache, where a plain read is quicker than the round trip.
/// </summary>
internal sealed class DirectFileResponseBody(IHttpResponseBodyFeature inner) : IHttpResponseBodyFeature
{
    private const int FlushEvery = 64 * 1024;

    public Stream Stream => inner.Stream;

    public PipeWriter Writer => inner.Writer;

    public void DisableBuffering() => inner.DisableBuffering();

    public Task StartAsync(CancellationToken cancellationToken = default) => inner.StartAsync(cancellationToken);

    public Task CompleteAsync() => inner.CompleteAsync();

    public async Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var left = count ?? RandomAccess.GetLength(file) - offset;
        var writer = inner.Writer;
        var unflushed = 0;
        while (left > 0)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var memory = writer.GetMemory((int)Math.Min(left, FlushEvery));
            var read = RandomAccess.Read(file, memory.Span[..(int)Math.Min(left, memory.Length)], offset);
            // Shorter than its length said: the connection is cut rather than sending a short body.
            if (read == 0) throw new IOException($"{path} ended {left} bytes early");
            writer.Advance(read);
            offset += read;
            left -= read;
            unflushed += read;
            // The last block is flushed here too: the server would not send it on its own.
            if (unflushed < FlushEvery && left > 0) continue;
            unflushed = 0;
            var flushed = await writer.FlushAsync(cancellationToken).ConfigureAwait(false);
            if (flushed.IsCanceled || flushed.IsCompleted) return;
        }
    }
}
