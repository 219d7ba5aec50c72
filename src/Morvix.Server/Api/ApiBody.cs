using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Morvix.Server.Api;

/// <summary>The JSON object of a request, read by key (matched without regard to case).</summary>
public sealed class ApiBody(JsonElement root)
{
    public JsonElement Root => root;

    /// <summary>
    /// Reads a text value; a JSON number is taken as its decimal text. Absent or null gives null and
    /// no error; any other JSON type gives an error answer.
    /// </summary>
    public bool TryGetText(string key, out string? value, [NotNullWhen(false)] out ApiResponse? error)
    {
        value = null;
        error = null;
        if (!TryFind(key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                value = element.GetString();
                return true;
            case JsonValueKind.Number:
                value = element.GetRawText();
                return true;
            default:
                error = ApiResponse.Error(ApiStatus.BadRequest, $"\"{key}\" must be a text.");
                return false;
        }
    }

    /// <summary>Reads a 32-bit integer, given as a JSON number or a numeric text.</summary>
    public bool TryGetInt32(string key, out int? value, [NotNullWhen(false)] out ApiResponse? error)
    {
        value = null;
        error = null;
        if (!TryFind(key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number)
            || element.ValueKind == JsonValueKind.String
               && int.TryParse(element.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            value = number;
            return true;
        }
        error = ApiResponse.Error(ApiStatus.BadRequest, $"\"{key}\" must be a whole number.");
        return false;
    }

    private bool TryFind(string key, out JsonElement element)
    {
        foreach (var property in root.EnumerateObject())
        {
            if (string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                element = property.Value;
                return true;
            }
        }
        element = default;
        return false;
    }
}
