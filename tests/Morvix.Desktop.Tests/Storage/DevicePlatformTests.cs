/*
 * Checks the device identifier, the desktop folders and the service registration against real
 * files in a temporary folder made per test. The Device helper opens the identifier for a named
 * user: calling it again with the same name acts as a restart, and another name as a second local
 * user. State passes between such openings only through the files on disk. All users share the one
 * fallback file that EarlierDeviceId reads and deletes.
 */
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

    /// <summary>
    /// Each call builds new storage over the user's own credentials file, so nothing is carried
    /// over in memory. The first delegate supplies the earlier identifier, and the second removes
    /// the fallback file once that identifier is no longer needed.
    /// </summary>
    private SecretDeviceIdentifier Device(string user, Func<string?> findEarlier) =>
        new(new FileProtectedStorage(Path.Combine(folder, user, "credentials.json"), log), findEarlier,
            () => EarlierDeviceId.Forget(FallbackPath), log);

    [Fact]
    public void The_device_id_is_random_per_user_and_not_what_anyone_can_work_out_from_the_machine_id()
    {
        // The attack that worked before: any local user reads the machine id and derives the identifier.
        var derived = EarlierDeviceId.Find(FallbackPath, () => RawMachineId + "\n");
        // The supplied text ends in a newline, yet the result must be exactly 32 hex digits. The
        // new identifier has 64, so the two forms cannot be confused.
        Assert.Matches("^[0-9a-f]{32}$", derived);

        var mine = Device("ana", () => derived).DeviceId;
        // Equal only if the first opening stored its random value and this one read it back. The
        // other user gets the same derived value and must still end up with a different
        // identifier.
        var again = Device("ana", () => derived).DeviceId;
        var otherUser = Device("ben", () => derived).DeviceId;

        Assert.Matches("^[0-9a-f]{64}$", mine);
        Assert.Equal(mine, again);
        Assert.NotEqual(mine, otherUser);
        // Also catches an identifier that merely extends the derived value, which a plain
        // inequality would let through.
        Assert.DoesNotContain(derived!, mine);
        Assert.DoesNotContain(logs.Lines, l => l.Message.Contains(mine, StringComparison.Ordinal));
    }

    [Fact]
    public void The_earlier_identifier_found_at_the_first_start_is_kept_until_its_guest_has_moved()
    {
        File.WriteAllText(FallbackPath, "00112233445566778899aabbccddeeff");
        // The machine id reader returns null, so the value can only come from the fallback file.
        var earlier = EarlierDeviceId.Find(FallbackPath, () => null);
        Assert.Equal("00112233445566778899aabbccddeeff", earlier);

        var first = Device("ana", () => earlier);
        Assert.Equal(earlier, first.EarlierDeviceId);
        // The finder returns null this time, so the earlier identifier must come from what the
        // first opening saved.
        Assert.Equal(earlier, Device("ana", () => null).EarlierDeviceId);

        // Clears the saved identifier and runs the forget delegate, which deletes the fallback
        // file.
        first.EarlierDeviceIdMoved();

        Assert.Null(first.EarlierDeviceId);
        Assert.False(File.Exists(FallbackPath));
        // Later starts do not look for it again: the device id is there already.
        Assert.Null(Device("ana", () => "0123456789abcdef0123456789abcdef").EarlierDeviceId);
        Assert.Null(Device("ben", () => null).EarlierDeviceId);
        // With the file gone, a blank machine id counts as none and gives null instead of an
        // identifier derived from spaces.
        Assert.Null(EarlierDeviceId.Find(FallbackPath, () => "  "));
    }

    [Fact]
    public void The_folders_follow_the_xdg_variables_and_are_created_private_to_the_user()
    {
        // Environment variables belong to the whole process, so the old values are put back in the
        // finally block. A null here means the variable was not set, and restoring null removes it
        // again.
        var saved = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(folder, "share"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(folder, "cache"));
        try
        {
            var folders = DesktopFolders.ForCurrentUser();
            // The expected paths hold for Linux only. Elsewhere the call still has to succeed, and
            // the finally block still runs.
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
        // The folders are passed in explicitly, which keeps the settings this test writes out of
        // the real user's data.
        DesktopPlatform.Register(host.Engine, new DesktopFolders(data, Path.Combine(folder, "cache"), Path.Combine(folder, "assets")));
        var services = host.Engine.Services;

        Assert.Equal(data, services.Get<IAppFolders>().PersistentDataPath);
        // The credential store opens in the background; the first read waits for it.
        Assert.Null(services.Get<IProtectedStorage>().Get("JWT_TOKEN"));
        Assert.NotNull(services.Get<IHttpTransport>());
        Assert.Matches("^[0-9a-f]{64}$", services.Get<IDeviceIdentifier>().DeviceId);
        // No Save follows, so finding the value in the file afterwards shows that Quit wrote it.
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
