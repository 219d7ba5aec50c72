using Morvix.Engine.Platform;

namespace Morvix.Hub.App;

/// <summary>
/// The settings store as the hub sees it: plain values in the platform's settings store, the two
/// session tokens in protected storage under the same keys. Tokens that an older installation left
/// in the plain store are moved over the first time the hub opens its settings.
/// </summary>
public sealed class HubSettings
{
    private readonly ISettingsStore store;
    private readonly IProtectedStorage secrets;

    public HubSettings(ISettingsStore store, IProtectedStorage secrets)
    {
        this.store = store;
        this.secrets = secrets;
        MoveOldTokens();
    }

    public static bool IsProtected(string key) =>
        key is StaticStrings.KEY_JWT_TOKEN or StaticStrings.KEY_JWT_REFRESH_TOKEN;

    public string GetString(string key, string defaultValue = "") =>
        IsProtected(key) ? secrets.Get(key) ?? defaultValue : store.Get(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (IsProtected(key)) secrets.Set(key, value);
        else store.Set(key, value);
    }

    public bool HasKey(string key) => IsProtected(key) ? secrets.Get(key) != null : store.HasKey(key);

    public void DeleteKey(string key)
    {
        if (IsProtected(key)) secrets.Delete(key);
        else store.DeleteKey(key);
    }

    /// <summary>
    /// Deletes every key of the settings store and the two tokens. The rest of protected storage (the
    /// device identifier) is not the settings store's and stays.
    /// </summary>
    public void DeleteAll()
    {
        store.DeleteAll();
        secrets.Delete(StaticStrings.KEY_JWT_TOKEN);
        secrets.Delete(StaticStrings.KEY_JWT_REFRESH_TOKEN);
    }

    /// <summary>Writes the plain store now; protected storage is always written at once.</summary>
    public void Save() => store.Save();

    private void MoveOldTokens()
    {
        var moved = false;
        foreach (var key in (ReadOnlySpan<string>)[StaticStrings.KEY_JWT_TOKEN, StaticStrings.KEY_JWT_REFRESH_TOKEN])
        {
            if (!store.HasKey(key)) continue;
            // A value already in protected storage is the newer one.
            if (secrets.Get(key) == null) secrets.Set(key, store.Get(key));
            store.DeleteKey(key);
            moved = true;
        }
        if (moved) store.Save();
    }
}
