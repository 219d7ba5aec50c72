/*
 * Returns the path of the first browser program found on disk, or null, which ChromiumBrowser
 * turns into an exception when it starts.
 */
namespace Morvix.Desktop.WebView;

/// <summary>Finds the browser program: a setting, the MORVIX_CHROMIUM variable, then the usual names on PATH.</summary>
internal static class ChromiumLocator
{
    public const string Variable = "MORVIX_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable", "chrome", "msedge"];

    public static string? Find(string? configured)
    {
        // The first non-blank value decides alone: if its file is missing the result is null,
        // without trying PATH.
        foreach (var candidate in new[] { configured, Environment.GetEnvironmentVariable(Variable) })
            if (!string.IsNullOrWhiteSpace(candidate)) return File.Exists(candidate) ? candidate : null;

        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var suffix = OperatingSystem.IsWindows() ? ".exe" : "";
        // Name order outranks folder order: chromium in the last folder wins over google-chrome in
        // the first.
        foreach (var name in Names)
            foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var file = Path.Combine(folder, name + suffix);
                if (File.Exists(file)) return file;
            }
        return null;
    }
}
