/*
 * Buffers a request body up to a byte limit, then checks in turn its encoding, its syntax, that
 * its root is an object and that its keys decode. The first failed check becomes an error answer
 * instead of an exception. Failures of the connection itself are not caught here and reach the
 * caller.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Morvix.Server.Api;

/// <summary>Reads a request body of bounded size as one JSON object.</summary>
public static class ApiBodyReader
{
    /// <summary>
    /// Exactly one of the two is set. With a Document, the caller owns it and must dispose it.
    /// </summary>
    public sealed record Result(JsonDocument? Document, ApiResponse? Error);

    public static async Task<Result> ReadAsync(HttpRequest request, int maxBytes)
    {
        // A declared length over the limit is refused without reading. A request without the
        // header compares as false here and is held to the limit by the loop.
        if (request.ContentLength > maxBytes)
        {
            return TooLarge(maxBytes);
        }
        var reader = request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(request.HttpContext.RequestAborted);
            var buffer = read.Buffer;
            // The buffer holds everything received so far because nothing is consumed between
            // reads, so its length is the running total. A body of exactly maxBytes passes.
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
            // Consumes nothing but marks all as examined: the next read then waits for new bytes
            // and returns them together with the old ones.
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static Result Parse(ReadOnlySequence<byte> buffer)
    {
        // A document parsed from a sequence keeps using its memory, and the pipe hands that memory
        // to other requests once the body is consumed: parse a copy.
        var bytes = buffer.ToArray();
        if (!Utf8.IsValid(bytes))
        {
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body is not valid UTF-8 text."));
        }
        JsonDocument document;
        try
        {
            // An empty body also fails here and is answered as invalid JSON.
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body is not valid JSON."));
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The document is not handed out on this path, so it must be disposed here.
            document.Dispose();
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body must be a JSON object."));
        }
        if (!HasReadableKeys(document.RootElement))
        {
            document.Dispose();
            return new Result(null, ApiResponse.Error(ApiStatus.BadRequest, "The request body has a key that is not valid text."));
        }
        return new Result(document, null);
    }

    /// <summary>Keys are matched by their text, so each must decode (an escaped lone surrogate does not).</summary>
    private static bool HasReadableKeys(JsonElement root)
    {
        try
        {
            foreach (var property in root.EnumerateObject())
            {
                // Reading the name forces it to be decoded, which throws for a bad key; done here,
                // later key lookups cannot fail that way.
                _ = property.Name;
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Result TooLarge(int maxBytes) =>
        new(null, ApiResponse.Error(ApiStatus.PayloadTooLarge, $"The request body is larger than {maxBytes} bytes."));
}
