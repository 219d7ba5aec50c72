using System.Text;

namespace Morvix.Engine.Platform;

/// <summary>
/// The outcome of one HTTP request. Success means a response arrived with a status below 400.
/// <see cref="Error"/> is a short readable description of a failure (the status line or the
/// connection error) and never holds a header value.
/// </summary>
public sealed class HttpTransportResponse
{
    private string? text;

    public HttpTransportResponse(int statusCode, byte[] body, string? error)
    {
        StatusCode = statusCode;
        Body = body;
        Error = error;
    }

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public int StatusCode { get; }

    public bool IsSuccess => StatusCode is > 0 and < 400;

    /// <summary>The response body; empty when there was none.</summary>
    public byte[] Body { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Body);

    /// <summary>Null on success.</summary>
    public string? Error { get; }

    public static HttpTransportResponse Failed(string error) => new(0, [], error);
}
