using System.Diagnostics;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// Data, cache and link-channel folders of the hubs of one test, and no credential store (the tokens go
/// to the hub's private file): the hub starts signed out and never meets another hub of this user.
/// </summary>
public sealed class PrivateHubFolders : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-e2e-hub-").FullName;

    public PrivateHubFolders()
    {
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "run"));
        if (!OperatingSystem.IsWindows()) runtime.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    }

    public void ApplyTo(ProcessStartInfo info)
    {
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "cache");
        info.Environment["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run");
        info.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
