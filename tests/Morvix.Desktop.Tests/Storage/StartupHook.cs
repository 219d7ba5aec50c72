using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.Storage;

/// <summary>
/// Runs in the child process of the kill test, loaded into the desktop program as a .NET startup
/// hook (before its Main): saves the settings over and over until the test kills the process.
/// Does nothing in any other process.
/// </summary>
internal static class StartupHook
{
    public const string FileVariable = "MORVIX_TEST_SAVE_LOOP_FILE";

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(FileVariable) is not { Length: > 0 } path) return;
        using var store = new FileSettingsStore(path, TimeProvider.System, NullLogger.Instance);
        var payload = new string('x', 64 * 1024);
        for (var n = 1; ; n++)
        {
            store.Set("n", n.ToString());
            store.Set("payload", payload + n);
            store.Save();
            if (n == 1) Console.WriteLine("saving");
        }
    }
}
