using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>
/// The settings store in a private JSON file. Changes stay in memory until <see cref="Save"/>, or
/// until the store saves on its own a few seconds after the first unsaved change, or at quit
/// (<see cref="Dispose"/>). A file that cannot be read is moved aside and the store starts empty.
/// The save timer and the image cache's writer save from other threads, hence the locks. The file is
/// written outside the lock on the values, so reading or changing a value never waits for the disk.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public static readonly TimeSpan DefaultSaveDelay = TimeSpan.FromSeconds(3);

    private readonly object gate = new();
    private readonly object writing = new();
    private readonly string path;
    private readonly TimeProvider clock;
    private readonly ILogger log;
    private readonly TimeSpan saveDelay;
    private readonly Dictionary<string, string> values;
    private ITimer? pendingSave;
    private bool dirty;

    public FileSettingsStore(string path, TimeProvider clock, ILogger log, TimeSpan? saveDelay = null)
    {
        this.path = path;
        this.clock = clock;
        this.log = log;
        this.saveDelay = saveDelay ?? DefaultSaveDelay;
        values = Load();
    }

    public string FilePath => path;

    public string Get(string key, string defaultValue = "")
    {
        lock (gate) return values.GetValueOrDefault(key, defaultValue);
    }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Changed();
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
            if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Changed();
        }
    }

    public void Save()
    {
        // One save at a time, each writing what the values were when it started: the last save wins.
        lock (writing)
        {
            KeyValuePair<string, string>[] snapshot;
            lock (gate)
            {
                pendingSave?.Dispose();
                pendingSave = null;
                snapshot = [.. values];
                dirty = false;
            }
            try
            {
                StringMapFile.Write(path, snapshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The values stay in memory and marked unsaved; the next change or the quit tries again.
                lock (gate) dirty = true;
                log.LogError("Saving the settings to {Path} failed: {Error}", path, e.Message);
            }
        }
    }

    /// <summary>Saves unsaved changes; called at quit.</summary>
    public void Dispose()
    {
        SaveIfDirty();
        lock (gate)
        {
            pendingSave?.Dispose();
            pendingSave = null;
        }
    }

    private void Changed()
    {
        dirty = true;
        pendingSave ??= clock.CreateTimer(_ => SaveIfDirty(), null, saveDelay, Timeout.InfiniteTimeSpan);
    }

    private void SaveIfDirty()
    {
        bool unsaved;
        lock (gate) unsaved = dirty;
        if (unsaved) Save();
    }

    private Dictionary<string, string> Load()
    {
        try
        {
            return StringMapFile.Read(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = TryMoveAside();
            log.LogWarning("The settings file {Path} is damaged ({Error}); it was moved to {Aside} and the settings start empty",
                path, e.Message, aside ?? "nowhere");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private string? TryMoveAside()
    {
        try { return PrivateFile.MoveAside(path, clock.GetUtcNow()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
