using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Desktop.Storage;
using Morvix.Engine.Logging;
using Morvix.Engine.Platform;
using Morvix.Testing;

namespace Morvix.Desktop.Tests.Storage;

public sealed class DevicePlatformTests : IDisposable
{
    private const string RawMachineId = "4c4c4544004d3910804ab4c04f4e3132";
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-device-").FullName;
    private readonly MemoryLoggerProvider logs = new();
    private readonly ILogger log;

    public DevicePlatformTests() => log = new LoggerFactory([logs]).CreateLogger("Platform");

    private string FallbackPath => Path.Combine(folder, "device-id");

    [Fact]
    public void The_device_id_is_an_app_specific_hash_of_the_machine_id_and_stable()
    {
        var first = new MachineDeviceIdentifier(FallbackPath, log, () => RawMachineId + "\n").DeviceId;
        var again = new MachineDeviceIdentifier(FallbackPath, log, () => RawMachineId).DeviceId;
        var other = new MachineDeviceIdentifier(FallbackPath, log, () => "another-machine").DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.NotEqual(RawMachineId, first);
        Assert.DoesNotContain(first, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(RawMachineId))));
        Assert.False(File.Exists(FallbackPath));
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        var first = new MachineDeviceIdentifier(FallbackPath, log, () => null).DeviceId;
        var again = new MachineDeviceIdentifier(FallbackPath, log, () => "  ").DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(FallbackPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FallbackPath));
    }

    [Fact]
    public void This_machine_gives_the_same_id_on_every_run()
    {
        var first = new MachineDeviceIdentifier(FallbackPath, log).DeviceId;
        Assert.Equal(first, new MachineDeviceIdentifier(FallbackPath, log).DeviceId);
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), first);
    }

    [Fact]
    public void The_folders_follow_the_xdg_variables_and_are_created_private_to_the_user()
    {
        var saved = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(folder, "share"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(folder, "cache"));
        try
        {
            var folders = DesktopFolders.ForCurrentUser();
            if (!OperatingSystem.IsLinux()) return;
            Assert.Equal(Path.Combine(folder, "share", "morvix"), folders.PersistentDataPath);
            Assert.True(Directory.Exists(folders.PersistentDataPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(folders.PersistentDataPath));
            Assert.Equal(Path.Combine(folder, "cache", "morvix"), folders.CachePath);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Assets"), folders.AssetsPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved.Item2);
        }
    }

    [Fact]
    public void The_desktop_platform_registers_every_service_and_saves_the_settings_at_quit()
    {
        using var host = new HeadlessHost();
        var data = Path.Combine(folder, "data");
        DesktopPlatform.Register(host.Engine, new DesktopFolders(data, Path.Combine(folder, "cache"), Path.Combine(folder, "assets")));
        var services = host.Engine.Services;

        Assert.Equal(data, services.Get<IAppFolders>().PersistentDataPath);
        // The credential store opens in the background; the first read waits for it.
        Assert.Null(services.Get<IProtectedStorage>().Get("JWT_TOKEN"));
        Assert.NotNull(services.Get<IHttpTransport>());
        Assert.Matches("^[0-9a-f]{32}$", services.Get<IDeviceIdentifier>().DeviceId);
        services.Get<ISettingsStore>().Set("USER_ID", "u-1");

        host.Engine.Quit();

        Assert.Equal("u-1", StringMapFile.Read(Path.Combine(data, DesktopPlatform.SettingsFileName))["USER_ID"]);
    }

    public void Dispose()
    {
        logs.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
