using System.Diagnostics;
using Morvix.Desktop.Tests.Window;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// The real hub window on a session bus of its own whose keyring (started by the bus on first use) has
/// no keyring yet and so asks, through its prompt window, for a password nobody types: the hub gives up
/// after its short wait, offers the sign-in buttons, and the prompt is gone from the screen.
/// </summary>
public sealed class KeyringPromptTests : IAsyncLifetime
{
    private const string GuestButton = "Canvas/LoginButtons/Card/GuestLoginButton";
    private readonly PrivateHubFolders folders = new();
    private readonly string home = Directory.CreateTempSubdirectory("morvix-keyring-home-").FullName;
    private string busAddress = "";
    private int busPid;

    public async Task InitializeAsync()
    {
        var launch = new ProcessStartInfo("dbus-launch", "--sh-syntax") { UseShellExecute = false, RedirectStandardOutput = true };
        launch.Environment["HOME"] = home;
        launch.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        launch.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using var process = Process.Start(launch)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("DBUS_SESSION_BUS_ADDRESS='", StringComparison.Ordinal)) busAddress = line.Split('\'')[1];
            if (line.StartsWith("DBUS_SESSION_BUS_PID=", StringComparison.Ordinal)) busPid = int.Parse(line.Split('=')[1].TrimEnd(';'));
        }
    }

    [WindowFact]
    public async Task A_prompt_of_a_keyring_the_hub_gave_up_on_does_not_stay_on_screen()
    {
        Assert.True(File.Exists("/usr/libexec/gcr-prompter") && busAddress.Length > 0, "needs dbus-x11, gnome-keyring and gcr");
        await using var hub = await WindowProcess.Start(["--base-url", "http://127.0.0.1:9/"], info =>
        {
            folders.ApplyTo(info);
            info.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        });

        var sawPrompt = false;
        var time = Stopwatch.StartNew();
        while (!await IsInteractive(hub, GuestButton))
        {
            Assert.True(time.Elapsed < TimeSpan.FromSeconds(20), "no sign-in buttons:\n" + hub.Output);
            sawPrompt |= await PromptShown();
            await Task.Delay(200);
        }

        Assert.True(sawPrompt, "the keyring never asked, so this run shows nothing");
        Assert.Contains("did not answer within 3 seconds", hub.Output);
        var closed = Stopwatch.StartNew();
        while (await PromptShown())
        {
            Assert.True(closed.Elapsed < TimeSpan.FromSeconds(5), "the keyring's prompt is still on screen after the hub gave up");
            await Task.Delay(200);
        }
    }

    // The prompter's dialog: a window of class gcr-prompter larger than its 10x10 leader window.
    private static async Task<bool> PromptShown()
    {
        var info = new ProcessStartInfo("xwininfo", "-root -tree") { UseShellExecute = false, RedirectStandardOutput = true };
        using var process = Process.Start(info)!;
        var tree = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return tree.Split('\n').Any(l => l.Contains("\"Gcr-prompter\")", StringComparison.Ordinal) && !l.Contains(" 10x10+", StringComparison.Ordinal));
    }

    private static async Task<bool> IsInteractive(WindowProcess hub, string path)
    {
        var tree = await hub.Client.Call("tree");
        return tree["nodes"]!.AsArray().Any(n => (string?)n!["path"] == path && (bool?)n["interactive"] == true);
    }

    public Task DisposeAsync()
    {
        // The keyring daemon and its prompter were started by this bus and end with it.
        if (busPid > 0)
        {
            try { Process.GetProcessById(busPid).Kill(); }
            catch (ArgumentException) { }
        }
        folders.Dispose();
        Directory.Delete(home, recursive: true);
        return Task.CompletedTask;
    }
}
