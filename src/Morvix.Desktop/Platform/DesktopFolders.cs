using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>The app's folders on this machine; the data and cache folders are created private to the user.</summary>
public sealed class DesktopFolders(string persistentDataPath, string cachePath, string assetsPath) : IAppFolders
{
    private const string AppFolder = "morvix";

    public string PersistentDataPath => Created(persistentDataPath);
    public string CachePath => Created(cachePath);
    public string AssetsPath { get; } = assetsPath;

    /// <summary>
    /// The usual places: $XDG_DATA_HOME and $XDG_CACHE_HOME (else ~/.local/share, ~/.cache) on Linux,
    /// %LOCALAPPDATA% on Windows, ~/Library on macOS; the assets next to the program.
    /// </summary>
    public static DesktopFolders ForCurrentUser()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Morvix");
            return new DesktopFolders(Path.Combine(local, "Data"), Path.Combine(local, "Cache"), assets);
        }
        if (OperatingSystem.IsMacOS())
            return new DesktopFolders(Path.Combine(home, "Library", "Application Support", "Morvix"),
                Path.Combine(home, "Library", "Caches", "Morvix"), assets);
        return new DesktopFolders(Path.Combine(XdgFolder("XDG_DATA_HOME", home, ".local/share"), AppFolder),
            Path.Combine(XdgFolder("XDG_CACHE_HOME", home, ".cache"), AppFolder), assets);
    }

    // A relative XDG value is invalid and ignored, as the base directory rules say.
    private static string XdgFolder(string variable, string home, string fallback) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value && Path.IsPathRooted(value)
            ? value
            : Path.Combine(home, fallback);

    private static string Created(string folder)
    {
        PrivateFile.CreatePrivateFolder(folder);
        return folder;
    }
}
