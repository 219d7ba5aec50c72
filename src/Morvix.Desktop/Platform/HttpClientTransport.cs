using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>
/// The app's HTTP client: one shared <see cref="HttpClient"/>, responses read into memory. A failure is
/// described in words for the player (<see cref="TransportErrorText"/>); the socket error or status line
/// goes to the log, with the address but never its query.
/// </summary>
public sealed class HttpClientTransport(ILogger? log = null) : IHttpTransport, IDisposable
{
    private readonly ILogger log = log ?? NullLogger.Instance;

    private readonly HttpClient client = new(new SocketsHttpHandler
    {
        // Connections are renewed now and then, so a changed DNS entry is followed.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    });

    public async Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellationToken = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (request.Timeout is { } timeout) limit.CancelAfter(timeout);
        try
        {
            using var message = Build(request);
            var progress = request.BodyProgress;
            using var response = await client.SendAsync(message,
                progress == null ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead, limit.Token)
                .ConfigureAwait(false);
            var body = progress == null
                ? await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false)
                : await ReadWithProgressAsync(response.Content, progress, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status < 400) return new HttpTransportResponse(status, body, null);
            return new HttpTransportResponse(status, body, Failure(request, StatusLine(response), TransportErrorText.ForStatus(status)));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return HttpTransportResponse.Failed(TransportErrorText.Cancelled);
        }
        catch (OperationCanceledException)
        {
            return HttpTransportResponse.Failed(Failure(request, "timed out", TransportErrorText.TimedOut));
        }
        catch (HttpRequestException e)
        {
            return HttpTransportResponse.Failed(Failure(request, e.Message, TransportErrorText.Unreachable));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A bad address or an unsupported scheme: reported like any other failure, never thrown.
            return HttpTransportResponse.Failed(Failure(request, e.Message, TransportErrorText.BadAddress));
        }
    }

    private string Failure(HttpTransportRequest request, string detail, string forPlayer)
    {
        log.LogWarning("{Method} {Address} failed: {Detail}", request.Method, WithoutQuery(request.Url), detail);
        return forPlayer;
    }

    private static string WithoutQuery(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        return end < 0 ? url : url[..end];
    }

    private static async Task<byte[]> ReadWithProgressAsync(HttpContent content, Action<long, long?> progress,
        CancellationToken cancellationToken)
    {
        var length = content.Headers.ContentLength;
        using var body = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length : 0);
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            body.Write(buffer, 0, read);
            progress(body.Length, length);
        }
        // A body cut short of its announced length is a failed transfer, not a smaller file.
        if (length is { } expected && body.Length != expected)
            throw new HttpRequestException($"The answer ended after {body.Length} of {expected} bytes");
        return body.ToArray();
    }

    private static HttpRequestMessage Build(HttpTransportRequest request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Body != null) message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            // Content headers such as Content-Type travel with the body; HttpClient sends them after the others.
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    public void Dispose() => client.Dispose();
}
