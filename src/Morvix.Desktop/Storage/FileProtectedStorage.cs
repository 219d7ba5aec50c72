using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.Storage;

/// <summary>
/// The fallback for credentials where no credential store can be reached: a file readable only by
/// the user, written at once on every change. Not encrypted; the log says so when it is chosen.
/// </summary>
public sealed class FileProtectedStorage(string path, ILogger log) : WriteThroughStorage(Load(path, log))
{

    protected override void Write(IReadOnlyDictionary<string, string> values)
    {
        try { StringMapFile.Write(path, values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Writing the credentials file {Path} failed: {Error}", path, e.Message);
        }
    }

    private static Dictionary<string, string> Load(string path, ILogger log)
    {
        try { return StringMapFile.Read(path); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The credentials file {Path} cannot be read ({Error}); starting without stored credentials",
                path, e.Message);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
