using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>Credentials held in memory and written whole to their backing store on every change.</summary>
public abstract class WriteThroughStorage(Dictionary<string, string> values) : IProtectedStorage
{
    private readonly object gate = new();

    public string? Get(string key)
    {
        lock (gate) return values.GetValueOrDefault(key);
    }

    /// <summary>A copy of every value.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        lock (gate) return [.. values];
    }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            values[key] = value;
            Write(values);
        }
    }

    public void Delete(string key)
    {
        lock (gate)
            if (values.Remove(key)) Write(values);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Write(values);
        }
    }

    /// <summary>Writes every value; failures are logged by the store, never thrown.</summary>
    protected abstract void Write(IReadOnlyDictionary<string, string> all);
}
