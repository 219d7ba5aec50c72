/*
 * Runs FileSettingsStore against a real file and a fake clock, so the delayed save happens only
 * when a test advances the time. Opening a second store on the same path stands for a restart,
 * while StringMapFile.Read looks at the file without going through a store. Beyond plain saving,
 * the tests cover damaged files, leftovers of an interrupted save, a child process killed while
 * writing and a save that cannot succeed.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Morvix.Desktop.Storage;
using Morvix.Engine.Logging;

namespace Morvix.Desktop.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-settings-").FullName;
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));
    private readonly MemoryLoggerProvider logs = new();
    private readonly ILogger log;

    public FileSettingsStoreTests() => log = new LoggerFactory([logs]).CreateLogger("Storage");

    /// <summary>
    /// The "data" folder is not created by the fixture, so the store has to make it, and its access
    /// mode can be checked.
    /// </summary>
    private string SettingsPath => Path.Combine(folder, "data", "settings.json");

    private FileSettingsStore Open() => new(SettingsPath, clock, log);

    [Fact]
    public void Saved_values_come_back_in_a_new_store()
    {
        using (var store = Open())
        {
            store.Set("USER_ID", "u-1");
            store.Set("LAST_NOTE_TIME_KEY_haha", "2026-03-01T08:00:00.0000000Z");
            // Quotes, a character outside ASCII and a newline must survive the escaping in the
            // file.
            store.Set("quote", "a \"b\" ৳ \n");
            // Deleting a key that does not exist must do nothing rather than throw.
            store.DeleteKey("missing");
            store.Save();
        }
        using var reopened = Open();
        Assert.Equal("u-1", reopened.Get("USER_ID"));
        Assert.Equal("a \"b\" ৳ \n", reopened.Get("quote"));
        Assert.Equal("fallback", reopened.Get("absent", "fallback"));
        Assert.True(reopened.HasKey("LAST_NOTE_TIME_KEY_haha"));
        Assert.False(reopened.HasKey("absent"));
    }

    [Fact]
    public void The_file_and_its_folder_are_private_to_the_user()
    {
        // The folder needs the execute bit to be entered, so it is expected as 0700 and the file
        // as 0600.
        using var store = Open();
        store.Set("k", "v");
        store.Save();
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(SettingsPath)!));
    }

    [Fact]
    public void A_set_stays_in_memory_until_the_store_saves_on_its_own_a_few_seconds_later()
    {
        using var store = Open();
        store.Set("USER_ID", "u-1");
        Assert.False(File.Exists(SettingsPath));

        // Stops one millisecond short of the delay, where nothing may be written yet. The next
        // millisecond completes it, which pins the save to the exact delay.
        clock.Advance(FileSettingsStore.DefaultSaveDelay - TimeSpan.FromMilliseconds(1));
        Assert.False(File.Exists(SettingsPath));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("u-1", StringMapFile.Read(SettingsPath)["USER_ID"]);

        // Clearing is a change like any other and is saved after the same delay, leaving a file
        // that reads as an empty map.
        store.DeleteAll();
        clock.Advance(FileSettingsStore.DefaultSaveDelay);
        Assert.Empty(StringMapFile.Read(SettingsPath));
    }

    [Fact]
    public void Unsaved_changes_are_written_at_quit()
    {
        var store = Open();
        store.Set("KEY_CACHE_LAST_FOLDER_MATH", "math-3");
        // The clock has not moved and Save was not called, so only Dispose can have written the
        // value.
        store.Dispose();
        Assert.Equal("math-3", StringMapFile.Read(SettingsPath)["KEY_CACHE_LAST_FOLDER_MATH"]);
    }

    /// <summary>
    /// The cases are JSON cut off before its closing brace, a file of NUL characters, valid JSON
    /// that is an array instead of an object, and an object whose value is a number instead of a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("{\"USER_ID\":\"u-1\"")]
    [InlineData("\0\0\0\0")]
    [InlineData("[\"USER_ID\"]")]
    [InlineData("{\"USER_ID\":7}")]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, damaged);

        using var store = Open();

        Assert.False(store.HasKey("USER_ID"));
        Assert.False(File.Exists(SettingsPath));
        // The moved file has a variable ending, hence the wildcard. Its content must be unchanged,
        // so the user's data can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("damaged") && m.Contains(aside));

        // The store must remain usable after the damage, with the next save creating a new file at
        // the usual path.
        store.Set("USER_ID", "u-2");
        store.Save();
        Assert.Equal("u-2", StringMapFile.Read(SettingsPath)["USER_ID"]);
    }

    [Fact]
    public void A_save_cut_short_before_its_rename_leaves_the_old_content()
    {
        using (var store = Open())
        {
            store.Set("USER_ID", "old");
            store.Save();
        }
        // What a kill between writing and renaming leaves behind: a partial temporary file.
        File.WriteAllText(SettingsPath + ".tmp", "{\"USER_ID\":\"ne");

        // The partial temporary file is ignored on loading, so the old value comes back. The next
        // save must cope with that leftover and leave no temporary file behind.
        using var reopened = Open();
        Assert.Equal("old", reopened.Get("USER_ID"));
        reopened.Set("USER_ID", "new");
        reopened.Save();
        Assert.Equal("new", StringMapFile.Read(SettingsPath)["USER_ID"]);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public async Task A_process_killed_while_saving_leaves_a_whole_file()
    {
        // The desktop program in a child process, with the save loop of StartupHook run before its Main.
        var output = AppContext.BaseDirectory;
        // The fixed seed repeats the same series of delays in every run, though the exact point of
        // each kill still depends on the machine.
        var random = new Random(7);
        for (var round = 0; round < 8; round++)
        {
            // The runtimeconfig and deps files of the test project tell the dotnet host which
            // runtime and assemblies to use for the desktop program.
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                ArgumentList = { "exec", "--runtimeconfig", Path.Combine(output, "Morvix.Desktop.Tests.runtimeconfig.json"),
                    "--depsfile", Path.Combine(output, "Morvix.Desktop.Tests.deps.json"), Path.Combine(output, "Morvix.Desktop.dll") },
                RedirectStandardOutput = true,
                Environment =
                {
                    ["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location,
                    [StartupHook.FileVariable] = SettingsPath,
                },
            };
            using var child = System.Diagnostics.Process.Start(start)!;
            // The delay counts from this line, so the kill falls in the save loop and not in the
            // start of the process. The 30 second limit keeps a child that never reports from
            // hanging the test.
            Assert.Equal("saving", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
            // Waits 1 to 39 milliseconds, as the upper bound is exclusive, to hit different
            // moments of a save.
            await Task.Delay(random.Next(1, 40));
            child.Kill();
            // The file is read only once the child is gone and can no longer change it.
            await child.WaitForExitAsync();

            var left = StringMapFile.Read(SettingsPath);
            // The payload is 65536 characters followed by the counter n: with n "12" its length
            // must be 65538. A cut text or values from two different saves would break one of
            // these checks.
            Assert.EndsWith(left["n"], left["payload"]);
            Assert.Equal(64 * 1024 + left["n"].Length, left["payload"].Length);
        }
    }

    [Fact]
    public void A_failing_save_is_logged_and_the_values_stay()
    {
        Directory.CreateDirectory(SettingsPath); // a folder where the file should be: the rename fails
        using var store = new FileSettingsStore(SettingsPath, clock, log);
        store.Set("USER_ID", "u-1");
        // Must not throw: the failure goes to the log as one error, and the value stays readable
        // from memory.
        store.Save();
        Assert.Equal("u-1", store.Get("USER_ID"));
        Assert.Single(logs.Messages(LogLevel.Error), m => m.StartsWith("Saving the settings", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        logs.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
