namespace Morvix.Engine.Platform;

/// <summary>
/// The app's persistent string key-value store. <see cref="Set"/> changes the values in memory;
/// <see cref="Save"/> writes them to storage at once. An implementation also saves on its own
/// schedule and when the app quits, so a change without a save is kept in the normal course.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string Get(string key, string defaultValue = "");

    void Set(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the current values to storage now.</summary>
    void Save();
}
