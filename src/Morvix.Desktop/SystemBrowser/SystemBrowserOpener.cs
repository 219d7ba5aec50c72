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
    /// <summary>How long a handler that exits is watched: an error in this time means no browser took the address.</summary>
    public static readonly TimeSpan ConfirmWindow = TimeSpan.FromSeconds(1.5);

    private readonly string? program = opener ?? (OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? null : "xdg-open");

    public bool Open(string url)
    {
        using var process = Start(url, out var started);
        return started;
    }

    public async Task<bool> OpenAndConfirmAsync(string url)
    {
        using var process = Start(url, out var started);
        if (!started) return false;
        if (process == null) return true;
        using var watch = new CancellationTokenSource(ConfirmWindow);
        try { await process.WaitForExitAsync(watch.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return true; }
        // xdg-open and open return at once with 0 when a browser took the address, and with an error when none did.
        if (process.ExitCode == 0) return true;
        log.LogWarning("The browser handler ended with code {Code}: no browser showed the page", process.ExitCode);
        return false;
    }

    private Process? Start(string url, out bool started)
    {
        started = false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.LogWarning("Only http and https addresses are opened in the browser");
            return null;
        }
        // The parsed form: percent-encoded, so no space, quote or control character reaches the handler.
        var address = uri.AbsoluteUri;
        var start = program == null
            ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo(program) { ArgumentList = { address }, UseShellExecute = false };
        try
        {
            var process = Process.Start(start);
            log.LogInformation("Opened {Host} in the system browser", uri.Host);
            started = true;
            return process;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.LogWarning("No browser could be started for {Host}: {Reason}", uri.Host, e.Message);
            return null;
        }
    }
}
