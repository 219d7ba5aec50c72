using Morvix.Engine.Platform;

namespace Morvix.Desktop.Storage;

/// <summary>
/// Opens the credential store in the background, so that a slow keyring does not hold up the
/// window. Callers on the frame loop wait for <see cref="IsReady"/> before they use it; any other
/// use waits for the opening.
/// </summary>
public sealed class DeferredProtectedStorage(Func<IProtectedStorage> open) : IProtectedStorage
{
    private readonly Task<IProtectedStorage> opening = Task.Run(open);

    private IProtectedStorage Store => opening.GetAwaiter().GetResult();

    public bool IsReady => opening.IsCompleted;

    public string? Get(string key) => Store.Get(key);
    public void Set(string key, string value) => Store.Set(key, value);
    public void Delete(string key) => Store.Delete(key);
    public void DeleteAll() => Store.DeleteAll();
}
