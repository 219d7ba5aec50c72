namespace Morvix.Engine.Platform;

/// <summary>The app's folders. Each exists when read.</summary>
public interface IAppFolders
{
    /// <summary>Data that outlives the session (downloaded games, cached pictures, settings).</summary>
    string PersistentDataPath { get; }

    /// <summary>Data that may be dropped at any time.</summary>
    string CachePath { get; }

    /// <summary>Read-only files shipped with the app.</summary>
    string AssetsPath { get; }
}
