namespace Morvix.Engine.Platform;

/// <summary>Opens addresses in the player's own browser, outside the app.</summary>
public interface ISystemBrowser
{
    /// <summary>Opens an http or https address; false when it is refused or no browser could be started.</summary>
    bool Open(string url);
}
