/*
 * Holds one request as the scripted server read it, for tests to check afterwards.
 */
namespace Morvix.Desktop.Tests.Platform;

public sealed record RecordedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>
    /// A missing header gives null, because the default KeyValuePair has a null Value.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
