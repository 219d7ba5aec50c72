using System.Net;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>The app's HTTP client: one shared <see cref="HttpClient"/>, responses read into memory.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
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
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token)
                .ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return new HttpTransportResponse(status, body, status < 400 ? null : StatusLine(response));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return HttpTransportResponse.Failed("Request cancelled");
        }
        catch (OperationCanceledException)
        {
            return HttpTransportResponse.Failed("Request timed out");
        }
        catch (HttpRequestException e)
        {
            return HttpTransportResponse.Failed(e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A bad address or an unsupported scheme: reported like any other failure, never thrown.
            return HttpTransportResponse.Failed(e.Message);
        }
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
