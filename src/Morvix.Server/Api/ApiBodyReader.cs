using System.Buffers;
using System.Text.Json;

namespace Morvix.Server.Api;

/// <summary>Reads a request body of bounded size as one JSON object.</summary>
public static class ApiBodyReader
{
    public sealed record Result(JsonDocument? Document, ApiResponse? Error);

    public static async Task<Result> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes)
        {
            return TooLarge(maxBytes);
        }
        var reader = request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(request.HttpContext.RequestAborted);
            var buffer = read.Buffer;
            if (buffer.Length > maxBytes)
            {
                reader.AdvanceTo(buffer.End);
                return TooLarge(maxBytes);
            }
            if (read.IsCompleted)
            {
                try
                {
                    return Parse(buffer);
                }
                finally
                {
                    reader.AdvanceTo(buffer.End);
                }
            }
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static Result Parse(ReadOnlySequence<byte> buffer)
    {
        JsonDocument document;
        try
        {
            // A document parsed from a sequence keeps using its memory, and the pipe hands that
            // memory to other requests once the body is consumed: parse a copy.
            document = JsonDocument.Parse(buffer.ToArray());
        }
        catch (JsonException)
        {
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body is not valid JSON."));
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body must be a JSON object."));
        }
        return new Result(document, null);
    }

    private static Result TooLarge(int maxBytes) =>
        new(null, ApiResponse.Error(ApiStatus.PayloadTooLarge, $"The request body is larger than {maxBytes} bytes."));
}
