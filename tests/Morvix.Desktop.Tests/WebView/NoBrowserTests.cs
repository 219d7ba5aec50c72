/*
 * Points the web view at a program that is absent, hangs or exits at once, and expects the same
 * outcome from the three: one dialog, the close action run and no current view. The program's path
 * lies in the rig's own cache folder, so the options callback both creates the script and names
 * it.
 */
using Morvix.Desktop.WebView;
using Morvix.Hub.WebView;

namespace Morvix.Desktop.Tests.WebView;

/// <summary>Without a working browser the player is told so and the hub goes on.</summary>
public sealed class NoBrowserTests
{
    public static TheoryData<string, string> Browsers => new()
    {
        { "missing", "" },
        // Starts, but never opens its DevTools connection.
        { "silent", "#!/bin/sh\nexec sleep 30\n" },
        { "crashing", "#!/bin/sh\nexit 3\n" },
    };

    [Theory]
    [MemberData(nameof(Browsers))]
    public async Task The_player_sees_a_plain_message_and_the_close_action_runs(string kind, string script)
    {
        string? program = null;
        using var rig = new ViewerRig(cache =>
        {
            program = Path.Combine(cache, kind);
            // An empty script writes no file, which is what makes the "missing" case a path to
            // nothing.
            if (script.Length > 0 && !OperatingSystem.IsWindows())
            {
                File.WriteAllText(program, script);
                File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
            // The two-second limit ends the "silent" case long before its script's 30-second sleep
            // does.
            return new ChromiumWebViewOptions { CacheFolder = cache, Headless = true, ExecutablePath = program, LaunchTimeout = TimeSpan.FromSeconds(2) };
        });
        var closed = false;

        rig.Open("http://localhost:1/page.html", () => closed = true);

        Assert.True(await rig.Until(() => rig.Dialogs.Count > 0, seconds: 15));
        Assert.Equal([WebPageViewer.NoBrowserMessage], rig.Dialogs);
        Assert.True(closed);
        Assert.Null(rig.Current);
    }
}
