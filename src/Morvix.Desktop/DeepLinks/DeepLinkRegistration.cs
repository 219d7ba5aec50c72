using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.DeepLinks;

/// <summary>
/// Makes this program the current user's handler of the app's link scheme. Linux: a desktop entry in
/// the user's applications folder, set as the scheme's default with xdg-mime when that is installed.
/// Windows: the user's URL protocol keys. macOS: the app bundle's CFBundleURLTypes (nothing to do at run time).
/// Nothing here stops the hub: a failure is a warning. It may wait a few seconds for xdg-mime, so
/// call it off the main thread.
/// </summary>
public static class DeepLinkRegistration
{
    public static void RegisterForCurrentUser(DeepLinkSettings settings, ILogger log, IReadOnlyList<string>? command = null)
    {
        command ??= CurrentCommand();
        try
        {
            if (OperatingSystem.IsWindows()) RegisterWindows(settings.Scheme, command);
            else if (OperatingSystem.IsLinux()) RegisterLinux(settings.Scheme, command, log);
            else log.LogInformation("The {Scheme} scheme is declared by the app bundle", settings.Scheme);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log.LogWarning("The {Scheme} scheme could not be registered: {Reason}", settings.Scheme, e.Message);
        }
    }

    /// <summary>The program and, when it runs through the dotnet host, its entry assembly.</summary>
    internal static IReadOnlyList<string> CurrentCommand()
    {
        var program = Environment.ProcessPath ?? "Morvix.Desktop";
        var isHost = Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return isHost ? [program, Path.GetFullPath(Environment.GetCommandLineArgs()[0])] : [program];
    }

    internal static string ApplicationsFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "applications");
    }

    private static void RegisterLinux(string scheme, IReadOnlyList<string> command, ILogger log)
    {
        var folder = ApplicationsFolder();
        var file = Path.Combine(folder, DesktopEntry.FileName(scheme));
        var entry = DesktopEntry.Build(scheme, command);
        if (File.Exists(file) && File.ReadAllText(file) == entry) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, entry);
        log.LogInformation("Registered the {Scheme} scheme in {File}", scheme, file);
        // Desktops that read mimeapps.list need the default set; without xdg-mime the entry alone may do.
        RunIfInstalled(log, "xdg-mime", "default", DesktopEntry.FileName(scheme), "x-scheme-handler/" + scheme);
    }

    private static void RunIfInstalled(ILogger log, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            if (!process.WaitForExit(5000)) process.Kill();
            else if (process.ExitCode != 0) log.LogWarning("{Program} ended with {Code}", program, process.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log.LogInformation("{Program} is not installed; the desktop entry stays as it is", program);
        }
    }

    [SupportedOSPlatform("windows")]
    private static void RegisterWindows(string scheme, IReadOnlyList<string> command)
    {
        using var key = Microsoft.Win32.Registry.CurrentUser.CreateSubKey($@"Software\Classes\{scheme}");
        key.SetValue("", $"URL:{scheme}");
        key.SetValue("URL Protocol", "");
        using var open = key.CreateSubKey(@"shell\open\command");
        open.SetValue("", string.Join(' ', command.Select(c => $"\"{c}\"")) + " \"%1\"");
    }
}
