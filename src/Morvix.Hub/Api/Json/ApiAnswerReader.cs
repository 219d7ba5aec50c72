using System.Text.Json;

namespace Morvix.Hub.Api.Json;

/// <summary>
/// Decodes an answer for a caller that expects <c>T</c>. Envelope and data are decoded in one pass
/// when <see cref="ApiEnvelope{T}"/> is compiled for <c>T</c>. When that fails, or for another
/// <c>T</c>, the envelope is read on its own (<see cref="ApiResponseReader"/>) and its data converted
/// after, which tells a broken envelope from data of the wrong shape.
/// </summary>
internal static class ApiAnswerReader
{
    /// <summary>Null for the JSON literal null. Throws <see cref="JsonException"/> when the envelope is broken.</summary>
    public static ApiAnswer<T>? Read<T>(ReadOnlyMemory<byte> utf8)
    {
        if (HubJson.TryGetTypeInfo<ApiEnvelope<T>>(out var envelopeType))
        {
            try
            {
                var envelope = JsonSerializer.Deserialize(utf8.Span, envelopeType);
                if (envelope == null) return null;
                return new ApiAnswer<T>(envelope.StatusCode, envelope.StatusMessage, envelope.HasData, envelope.HasData, envelope.Data, null);
            }
            catch (JsonException) { }
        }

        var raw = ApiResponseReader.Read(utf8);
        if (raw == null) return null;
        if (!raw.HasData) return new ApiAnswer<T>(raw.StatusCode, raw.StatusMessage, false, false, default, "the answer has no Data");
        if (!HubJson.TryGetTypeInfo<T>(out var dataType))
            return new ApiAnswer<T>(raw.StatusCode, raw.StatusMessage, true, false, default, $"{typeof(T).Name} is not a type the hub decodes");
        try
        {
            return new ApiAnswer<T>(raw.StatusCode, raw.StatusMessage, true, true, JsonSerializer.Deserialize(raw.Data.Span, dataType), null);
        }
        catch (JsonException e)
        {
            return new ApiAnswer<T>(raw.StatusCode, raw.StatusMessage, true, false, default, e.Message);
        }
    }
}
