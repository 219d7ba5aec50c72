using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>
/// The fallback for credentials where no credential store can be reached: a file readable only by
/// the user, written at once on every change. Not encrypted; the log says so when it is chosen.
/// </summary>
public sealed class FileProtectedStorage : IProtectedStorage
{
    private readonly object gate = new();
    private readonly string path;
    private readonly ILogger log;
    private readonly Dictionary<string, string> values;

    public FileProtectedStorage(string path, ILogger log)
    {
        this.path = path;
        this.log = log;
        values = Load();
    }

    public string? Get(string key)
    {
        lock (gate) return values.GetValueOrDefault(key);
    }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            values[key] = value;
            Write();
        }
    }

    public void Delete(string key)
    {
        lock (gate)
            if (values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Write();
        }
    }

    private void Write()
    {
        try { StringMapFile.Write(path, values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Writing the credentials file {Path} failed: {Error}", path, e.Message);
        }
    }

    private Dictionary<string, string> Load()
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
