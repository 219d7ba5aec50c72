using System.Buffers;
using System.Text.Json;

namespace Morvix.Desktop.Storage;

/// <summary>A map of strings kept as one JSON object in a private file.</summary>
public static class StringMapFile
{
    /// <summary>The map in the file; empty when there is no file. Throws <see cref="JsonException"/> when
    /// the content is not a JSON object of strings.</summary>
    public static Dictionary<string, string> Read(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return map;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The file does not hold a JSON object.");
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) throw new JsonException($"The value of \"{member.Name}\" is not a text.");
            map[member.Name] = member.Value.GetString()!;
        }
        return map;
    }

    public static void Write(string path, IEnumerable<KeyValuePair<string, string>> map)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in map) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        PrivateFile.WriteAtomically(path, buffer.WrittenSpan);
    }
}
