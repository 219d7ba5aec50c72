/*
 * Holds one received HTTP request as plain data, with lookups for its headers and JSON body keys.
 */
using System.Text.Json;

namespace Morvix.Hub.Tests;

public sealed record RecordedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>
    /// Ignores case; an absent header gives null, the value of a default pair.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>The body's keys in the order they were sent.</summary>
    public IReadOnlyList<string> BodyKeys()
    {
        using var document = JsonDocument.Parse(Body);
        return [.. document.RootElement.EnumerateObject().Select(p => p.Name)];
    }
}
