using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvix.Hub.Api.Json;

/// <summary>
/// An enumeration on the wire: read from its number, a numeric text or its member name;
/// always written as its number.
/// </summary>
public sealed class NumberEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
{
    static NumberEnumConverter()
    {
        if (Unsafe.SizeOf<TEnum>() != sizeof(int))
            throw new NotSupportedException($"{typeof(TEnum).Name} is not a 32-bit enumeration.");
    }

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt32(out var number):
                return FromInt(number);
            case JsonTokenType.String:
                var text = reader.GetString()!;
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                    return FromInt(parsed);
                // Names only: Enum.TryParse would also take "Token, Coin" and combine the members.
                if (!text.Contains(',') && Enum.TryParse<TEnum>(text, ignoreCase: true, out var named)) return named;
                break;
        }
        throw new JsonException($"Cannot read {reader.TokenType} as {typeof(TEnum).Name}.");
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Unsafe.As<TEnum, int>(ref value));

    private static TEnum FromInt(int value) => Unsafe.As<int, TEnum>(ref value);
}
