using System.Globalization;

namespace Morvix.Desktop;

/// <summary>How the desktop window is started. Automation stays off unless both a port and a key are given.</summary>
public sealed record DesktopOptions
{
    public const string AutomationKeyVariable = "MORVIX_AUTOMATION_KEY";

    public string StartScene { get; init; } = "";
    public bool Gallery { get; init; }

    /// <summary>Rows of the gallery's scroll list.</summary>
    public int GalleryRows { get; init; } = Morvix.Desktop.Gallery.GalleryScene.DefaultRows;
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public int? AutomationPort { get; init; }

    /// <summary>The automation secret; read from a file or the environment, never from the command line itself.</summary>
    public string? AutomationKey { get; init; }

    /// <summary>Where F12 screenshots go.</summary>
    public string ScreenshotFolder { get; init; } = DefaultScreenshotFolder();

    /// <summary>Closes the window after this long (measurements, smoke runs).</summary>
    public TimeSpan? ExitAfter { get; init; }

    /// <summary>Opens an empty window with nothing of the engine: the baseline for footprint measurements.</summary>
    public bool BareWindow { get; init; }

    public override string ToString() =>
        $"{Width}x{Height} scene={StartScene} automation={(AutomationPort is { } p ? p.ToString(CultureInfo.InvariantCulture) : "off")}";

    /// <summary>
    /// Reads <c>--gallery</c>, <c>--gallery-rows N</c>, <c>--size WxH</c>, <c>--automation-port N</c>, <c>--automation-key-file PATH</c>
    /// (or the <see cref="AutomationKeyVariable"/> environment variable), <c>--exit-after SECONDS</c>, <c>--bare-window</c>.
    /// </summary>
    public static DesktopOptions FromArgs(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new DesktopOptions();
        string? keyFile = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--gallery": o = o with { Gallery = true }; break;
                case "--gallery-rows": o = o with { Gallery = true, GalleryRows = int.Parse(Next(), CultureInfo.InvariantCulture) }; break;
                case "--bare-window": o = o with { BareWindow = true }; break;
                case "--size":
                    var parts = Next().Split('x');
                    o = o with { Width = int.Parse(parts[0], CultureInfo.InvariantCulture), Height = int.Parse(parts[1], CultureInfo.InvariantCulture) };
                    break;
                case "--automation-port": o = o with { AutomationPort = int.Parse(Next(), CultureInfo.InvariantCulture) }; break;
                case "--automation-key-file": keyFile = Next(); break;
                case "--exit-after": o = o with { ExitAfter = TimeSpan.FromSeconds(double.Parse(Next(), CultureInfo.InvariantCulture)) }; break;
                case "--screenshot-folder": o = o with { ScreenshotFolder = Next() }; break;
                case "--base-url": Next(); break; // the hub's own option, read by HubOptions
                case var a when a.StartsWith("--base-url=", StringComparison.Ordinal): break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        var key = keyFile != null ? ReadKeyFile(keyFile) : environment(AutomationKeyVariable);
        return o with { AutomationKey = string.IsNullOrEmpty(key) ? null : key };
    }

    private const UnixFileMode OthersAccess =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;

    // A key that other users can read (or replace) lets them drive the window.
    private static string ReadKeyFile(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & OthersAccess) != 0)
            throw new ArgumentException($"The automation key file {path} is open to other users; make it readable only by you (chmod 600).");
        return File.ReadAllText(path).Trim();
    }

    private static string DefaultScreenshotFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) ? Environment.CurrentDirectory : pictures;
    }
}
