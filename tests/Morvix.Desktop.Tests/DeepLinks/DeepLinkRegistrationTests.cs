/*
 * Registers the hub as link handler inside a temporary folder, then checks the result in two ways:
 * by reading the desktop entry, and by letting a real link opener start a small script registered
 * in the hub's place. The constructor points the XDG variables at that folder, so the user's own
 * settings stay untouched, and child processes inherit them. These variables belong to the whole
 * process, so Dispose must put them back.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.DeepLinks;

namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>On Linux the hub becomes the user's handler of its scheme through a desktop entry.</summary>
[Collection(nameof(EnvironmentCollection))]
public sealed class DeepLinkRegistrationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-xdg-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// it overwrites them.
    /// </summary>
    private readonly string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public DeepLinkRegistrationTests()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(folder, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(folder, "config"));
    }

    /// <summary>
    /// In an Exec line a percent sign starts a field code, so a literal one is doubled. Spaces,
    /// quotes and dollar signs force quoting, and the backslash of an escape is itself doubled,
    /// which turns $HOME into \\$HOME in the file. The closing %u stays outside the quotes, where
    /// the opener puts the link.
    /// </summary>
    [Theory]
    [InlineData("/usr/lib/morvix/Morvix.Desktop", "--from=100%", """Exec=/usr/lib/morvix/Morvix.Desktop --from=100%% %u""")]
    [InlineData("/opt/my hub/Morvix.Desktop", "100% \"sure\" $HOME", """Exec="/opt/my hub/Morvix.Desktop" "100%% \\"sure\\" \\$HOME" %u""")]
    public void A_desktop_entry_with_the_scheme_as_mime_type_quotes_only_what_needs_it_and_becomes_the_default(
        string program, string argument, string exec)
    {
        if (!OperatingSystem.IsLinux()) return;

        DeepLinkRegistration.RegisterForCurrentUser(new DeepLinkSettings(), NullLogger.Instance, [program, argument]);

        var entry = File.ReadAllLines(Path.Combine(folder, "data", "applications", "morvix-hub.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/morvix;", entry);
        Assert.Contains(exec, entry);
        // The default is checked only where xdg-mime is installed; the entry itself is checked on
        // every Linux machine.
        if (Installed("xdg-mime"))
            Assert.Contains("x-scheme-handler/morvix=morvix-hub.desktop", File.ReadAllText(Path.Combine(folder, "config", "mimeapps.list")));
    }

    /// <summary>
    /// The desktop's link openers start the registered program with the link: xdg-open in its generic
    /// mode (no desktop environment named, no system-wide handlers) and gio.
    /// </summary>
    [Theory]
    [InlineData("xdg-open")]
    [InlineData("gio", "open")]
    public async Task The_desktops_link_opener_starts_the_registered_hub_with_the_link(string opener, params string[] verb)
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(Installed(opener) && Installed("xdg-mime"), $"{opener} and xdg-mime (xdg-utils) must be installed");
        var received = Path.Combine(folder, "received.txt");
        var program = Path.Combine(folder, "hub-stand-in");
        // The script writes each argument on its own line, so the file shows exactly how the
        // opener split the command.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{received}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        DeepLinkRegistration.RegisterForCurrentUser(new DeepLinkSettings(), NullLogger.Instance, [program, "--link-from-desktop"]);

        // The ampersands would break the link apart if it passed through a shell unquoted.
        const string link = "morvix://auth?access_token=a.b&refresh_token=c&uid=7&state=0f";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Builds "xdg-open link" or "gio open link", with the link as a single argument.
        foreach (var a in verb.Append(link)) start.ArgumentList.Add(a);
        var empty = Directory.CreateDirectory(Path.Combine(folder, "empty")).FullName;
        start.Environment["XDG_DATA_DIRS"] = empty;
        start.Environment["XDG_CONFIG_DIRS"] = empty;
        // xdg-open asks the scheme's handler only when there is a display; nothing is drawn on it.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) start.Environment["DISPLAY"] = ":99";
        // Removed from the child's environment only; the test process keeps its own.
        foreach (var name in (string[])["XDG_CURRENT_DESKTOP", "DESKTOP_SESSION", "KDE_FULL_SESSION", "GNOME_DESKTOP_SESSION_ID", "BROWSER"])
            start.Environment.Remove(name);
        using var process = Process.Start(start)!;
        // An opener that hangs makes the wait throw after 20 seconds instead of blocking the test
        // run.
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await process.WaitForExitAsync(time.Token);
        var errors = await process.StandardError.ReadToEndAsync();

        // Both may return before the program has run.
        for (var i = 0; i < 100 && !File.Exists(received); i++) await Task.Delay(50);
        // The loop above has allowed 100 pauses of 50 ms, about 5 seconds, for the script to
        // start.
        Assert.True(File.Exists(received), $"{opener} ended with {process.ExitCode} and did not start the hub: {errors}");
        // Two lines in this order show that the registered argument was kept and the link arrived
        // whole after it.
        Assert.Equal(["--link-from-desktop", link], File.ReadAllLines(received));
    }

    /// <summary>
    /// Splits PATH at colons, as on Linux; both callers return early on other systems.
    /// </summary>
    private static bool Installed(string program) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(p => File.Exists(Path.Combine(p, program)));

    public void Dispose()
    {
        // A null value removes the variable, so one that was unset before the test is unset again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
        Directory.Delete(folder, recursive: true);
    }
}
