using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Morvix.Hub.Api.Json;

/// <summary>Reading and writing the hub's JSON: records through <see cref="HubJsonContext"/>, request bodies by hand.</summary>
public static class HubJson
{
    public static JsonSerializerOptions Options => HubJsonContext.Default.Options;

    /// <summary>Decodes <typeparamref name="T"/> (a record, a list of records or a <see cref="JsonElement"/>).
    /// Throws <see cref="JsonException"/> when a value does not convert, <see cref="NotSupportedException"/>
    /// for a type the hub does not know.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize(json, TypeInfo<T>());

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>());

    public static bool TryGetTypeInfo<T>([NotNullWhen(true)] out JsonTypeInfo<T>? typeInfo)
    {
        typeInfo = Options.TryGetTypeInfo(typeof(T), out var info) ? (JsonTypeInfo<T>)info : null;
        return typeInfo != null;
    }

    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>
    /// Writes a request body: one JSON object with the map's keys in the map's order. Texts stay
    /// texts, integers and enumeration values become numbers.
    /// </summary>
    public static byte[] WriteBody(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in map)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case Enum e: writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
