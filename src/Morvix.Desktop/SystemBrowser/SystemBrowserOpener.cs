using System.ComponentModel;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.SystemBrowser;

/// <summary>
/// Opens http(s) addresses with the desktop's own handler: xdg-open on Linux, open on macOS, the shell
/// on Windows. The address is one argument of the program, never part of a command line that a shell reads.
/// </summary>
public sealed class SystemBrowserOpener(ILogger<SystemBrowserOpener> log, string? opener = null) : ISystemBrowser
{
    private readonly string? program = opener ?? (OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? null : "xdg-open");

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.LogWarning("Only http and https addresses are opened in the browser");
            return false;
        }
        // The parsed form: percent-encoded, so no space, quote or control character reaches the handler.
        var address = uri.AbsoluteUri;
        var start = program == null
            ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo(program) { ArgumentList = { address }, UseShellExecute = false };
        try
        {
            using var process = Process.Start(start);
            log.LogInformation("Opened {Host} in the system browser", uri.Host);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.LogWarning("No browser could be started for {Host}: {Reason}", uri.Host, e.Message);
            return false;
        }
    }
}
