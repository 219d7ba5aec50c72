namespace Morvix.Engine.Platform;

/// <summary>One HTTP request: method, absolute address, headers in the order given, raw body, optional timeout.</summary>
public sealed class HttpTransportRequest(string method, string url)
{
    public string Method { get; } = method;
    public string Url { get; } = url;
    public List<KeyValuePair<string, string>> Headers { get; } = [];
    public byte[]? Body { get; init; }

    /// <summary>Null: no limit of its own, the client's default applies.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>
    /// Called on the transport's own thread as the response body arrives: bytes received so far, and
    /// the announced length when there is one. Null: the body is read in one piece.
    /// </summary>
    public Action<long, long?>? BodyProgress { get; init; }

    public HttpTransportRequest WithHeader(string name, string value)
    {
        Headers.Add(new(name, value));
        return this;
    }
}
