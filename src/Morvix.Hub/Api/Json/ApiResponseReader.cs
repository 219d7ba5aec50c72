/*
 * Splits an answer into status code, status message and the raw bytes of its data, so that
 * ApiAnswerReader can tell a broken envelope from data of the wrong shape. Read walks the
 * top-level members with a single Utf8JsonReader, passed by ref so that the helpers advance the
 * same position. Both results leave through ExpectEnd, which refuses trailing content.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Morvix.Hub.Api.Records;

namespace Morvix.Hub.Api.Json;

/// <summary>
/// Reads the envelope of an answer in one pass over its UTF-8 bytes. "Data" is not decoded here:
/// its bytes are sliced out of the input, without a copy, for a later conversion.
/// </summary>
internal static class ApiResponseReader
{
    /// <summary>The envelope, or null for the JSON literal null. Throws <see cref="JsonException"/> otherwise.</summary>
    public static ApiResponse? Read(ReadOnlyMemory<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8.Span);
        if (!reader.Read()) throw new JsonException("The answer holds no JSON value.");
        if (reader.TokenType == JsonTokenType.Null) return ExpectEnd(ref reader, null);
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"The answer is a JSON {reader.TokenType}, not an object.");

        var statusCode = 0;
        string? statusMessage = null;
        ReadOnlyMemory<byte> data = default;
        // Keys may come in any order and letter case; a repeated key overwrites the earlier value,
        // and an absent StatusCode stays 0. Input cut off inside the object makes the reader
        // throw.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (key.Equals(nameof(ApiResponse.StatusCode), StringComparison.OrdinalIgnoreCase))
                statusCode = ReadInt32(ref reader);
            else if (key.Equals(nameof(ApiResponse.StatusMessage), StringComparison.OrdinalIgnoreCase))
                statusMessage = ReadText(ref reader);
            else if (key.Equals(nameof(ApiResponse.Data), StringComparison.OrdinalIgnoreCase))
            {
                // The start must be taken before Skip moves on. For {"Data":[1,2]} it is 8 and
                // BytesConsumed afterwards is 13, so the slice is the five bytes [1,2]. The slice
                // shares the caller's memory, which must stay unchanged while the response is in
                // use.
                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                data = utf8[start..(int)reader.BytesConsumed];
            }
            else reader.Skip();
        }
        return ExpectEnd(ref reader, new ApiResponse { StatusCode = statusCode, StatusMessage = statusMessage, Data = data });
    }

    private static ApiResponse? ExpectEnd(ref Utf8JsonReader reader, ApiResponse? result)
    {
        if (reader.Read()) throw new JsonException("Unexpected content after the answer's JSON value.");
        return result;
    }

    /// <summary>
    /// Both 200 and "200" give 200; null, 200.5 or a text with spaces throws.
    /// </summary>
    private static int ReadInt32(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number when reader.TryGetInt32(out var value) => value,
        JsonTokenType.String when int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var value) => value,
        _ => throw new JsonException($"StatusCode: cannot read {reader.TokenType} as a 32-bit integer."),
    };

    /// <summary>
    /// A number keeps its own digits, so 1.50 becomes "1.50".
    /// </summary>
    private static string? ReadText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        _ => throw new JsonException($"StatusMessage: cannot read {reader.TokenType} as a text."),
    };
}
