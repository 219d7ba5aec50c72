using System.Text.Json;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A decoded API answer.</summary>
public sealed record Envelope(int StatusCode, string? StatusMessage, JsonElement Data)
{
    public static Envelope Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        return new Envelope(root.GetProperty("StatusCode").GetInt32(),
            root.GetProperty("StatusMessage").GetString(),
            root.GetProperty("Data").Clone());
    }

    public string Text(string key) => Data.GetProperty(key).GetString()!;
}
