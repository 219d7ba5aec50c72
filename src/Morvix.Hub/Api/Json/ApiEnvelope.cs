using System.Text.Json.Serialization;

namespace Morvix.Hub.Api.Json;

/// <summary>
/// An answer decoded in one pass with its "Data" as <typeparamref name="T"/>, under the same JSON
/// rules as the records. The server client's fast path; see <see cref="ApiAnswerReader"/>.
/// </summary>
public sealed class ApiEnvelope<T>
{
    private T? data;

    public int StatusCode { get; set; }
    public string? StatusMessage { get; set; }

    public T? Data
    {
        get => data;
        set
        {
            data = value;
            HasData = true;
        }
    }

    /// <summary>Whether the answer had a "Data" member (JSON null included).</summary>
    [JsonIgnore]
    public bool HasData { get; private set; }
}
