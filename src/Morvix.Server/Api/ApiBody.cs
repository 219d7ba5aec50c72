using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Morvix.Server.Api;

/// <summary>The JSON object of a request, read by key (matched without regard to case).</summary>
public sealed class ApiBody(JsonElement root)
{
    public JsonElement Root => root;

    /// <summary>
    /// Reads a text value; a JSON number is taken as its decimal text. Absent or null gives null and
    /// no error; any other JSON type, and text that is not valid Unicode or holds U+0000 (which
    /// PostgreSQL cannot store, so it is refused on every database alike), give an error answer.
    /// </summary>
    public bool TryGetText(string key, out string? value, [NotNullWhen(false)] out ApiResponse? error)
    {
        if (!TryGetRaw(key, out value, out error))
        {
            return false;
        }
        if (value is not null && value.Contains('\0'))
        {
            value = null;
            error = NotText(key);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a 32-bit number; a numeric text is accepted. Absent or null gives null and no error;
    /// anything else that is not a 32-bit integer gives an error answer.
    /// </summary>
    public bool TryGetInt(string key, out int? value, [NotNullWhen(false)] out ApiResponse? error)
    {
        value = null;
        if (!TryGetRaw(key, out var text, out error))
        {
            return false;
        }
        if (text is null)
        {
            return true;
        }
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            value = number;
            return true;
        }
        error = ApiResponse.Error(ApiStatus.BadRequest, $"\"{key}\" must be a whole number.");
        return false;
    }

    private bool TryGetRaw(string key, out string? value, [NotNullWhen(false)] out ApiResponse? error)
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
                try
                {
                    value = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    // An escape of a lone UTF-16 surrogate ("\ud800") parses as JSON but is no text.
                    error = NotText(key);
                    return false;
                }
                return true;
            case JsonValueKind.Number:
                value = element.GetRawText();
                return true;
            default:
                error = ApiResponse.Error(ApiStatus.BadRequest, $"\"{key}\" must be a text.");
                return false;
        }
    }

    private static ApiResponse NotText(string key) => ApiResponse.Error(ApiStatus.BadRequest, $"\"{key}\" is not valid text.");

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
