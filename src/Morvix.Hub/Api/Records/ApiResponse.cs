namespace Morvix.Hub.Api.Records;

/// <summary>The envelope of every server answer.</summary>
public sealed class ApiResponse
{
    /// <summary>200 success, 401 access token rejected, anything else an error; 0 when absent.</summary>
    public int StatusCode { get; init; }

    public string? StatusMessage { get; init; }

    /// <summary>
    /// The payload as undecoded UTF-8 JSON, converted once the caller's record type is known.
    /// Empty when the answer had no "Data"; the text "null" when it was JSON null.
    /// </summary>
    public ReadOnlyMemory<byte> Data { get; init; }

    public bool HasData => !Data.IsEmpty;
}
