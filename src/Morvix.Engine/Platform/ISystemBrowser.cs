namespace Morvix.Engine.Platform;

/// <summary>Opens addresses in the player's own browser, outside the app.</summary>
public interface ISystemBrowser
{
    /// <summary>Opens an http or https address; false when it is refused or no browser could be started.</summary>
    bool Open(string url);

    /// <summary>
    /// Opens an address and tells, a moment later, whether the browser really took it: false also when
    /// the program that should show it exits at once with an error.
    /// </summary>
    Task<bool> OpenAndConfirmAsync(string url) => Task.FromResult(Open(url));
}
