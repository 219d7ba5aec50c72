namespace Morvix.Engine.Platform;

/// <summary>
/// Storage for credentials, encrypted at rest and private to the app (the operating system's
/// credential store where one can be reached). Every change is written at once.
/// </summary>
public interface IProtectedStorage
{
    /// <summary>False while the store is still being opened: until then any call may wait for it.</summary>
    bool IsReady => true;

    /// <summary>The stored value, or null when the key is absent.</summary>
    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);

    void DeleteAll();
}
