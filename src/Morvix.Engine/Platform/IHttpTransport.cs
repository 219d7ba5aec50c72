namespace Morvix.Engine.Platform;

/// <summary>
/// The app's HTTP client. A send never throws: every outcome, a connection error or a cancellation
/// included, comes back as an <see cref="HttpTransportResponse"/>.
/// </summary>
public interface IHttpTransport
{
    Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellationToken = default);
}
