using System.Collections.Concurrent;
using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests;

/// <summary>
/// The real HTTP client with a record of what the hub handed it, in order. A send is recorded when it
/// is asked for, inside the frame that asks, so a test can tell that nothing was sent without waiting.
/// </summary>
public sealed class SendCounter(IHttpTransport inner) : IHttpTransport
{
    private readonly ConcurrentQueue<HttpTransportRequest> sent = new();

    public IReadOnlyList<HttpTransportRequest> Sent => [.. sent];

    public int Count(string method) => sent.Count(r => r.Method == method);

    public Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellationToken = default)
    {
        sent.Enqueue(request);
        return inner.SendAsync(request, cancellationToken);
    }
}
