using System.Diagnostics;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// Data, cache and link-channel folders of the hubs of one test, and no credential store (the tokens go
/// to the hub's private file): the hub starts signed out and never meets another hub of this user.
/// The desktop is a plain one (xdg-open in its generic mode) whose web browser only writes down the
/// addresses it is given (<see cref="OpenedInBrowser"/>).
/// </summary>
public sealed class PrivateHubFolders : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-e2e-hub-").FullName;

    public PrivateHubFolders()
    {
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "run"));
        Directory.CreateDirectory(Path.Combine(folder, "none"));
        File.WriteAllText(Browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Path.Combine(folder, "opened.txt")}'\n");
        if (OperatingSystem.IsWindows()) return;
        runtime.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        File.SetUnixFileMode(Browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private string Browser => Path.Combine(folder, "browser");

    /// <summary>The addresses the hub opened in the system browser, in order.</summary>
    public string[] OpenedInBrowser()
    {
        var file = Path.Combine(folder, "opened.txt");
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    public void ApplyTo(ProcessStartInfo info)
    {
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        info.Environment["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run");
        info.Environment["XDG_DATA_DIRS"] = Path.Combine(folder, "none");
        info.Environment["XDG_CONFIG_DIRS"] = Path.Combine(folder, "none");
        info.Environment["BROWSER"] = Browser;
        foreach (var name in (string[])["XDG_CURRENT_DESKTOP", "DESKTOP_SESSION", "KDE_FULL_SESSION", "GNOME_DESKTOP_SESSION_ID"])
            info.Environment.Remove(name);
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
