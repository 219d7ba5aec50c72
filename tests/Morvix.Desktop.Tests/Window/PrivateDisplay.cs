using System.Diagnostics;

namespace Morvix.Desktop.Tests.Window;

/// <summary>
/// An X display of its own (Xvfb on the first free number), for a test that reads what the screen shows:
/// on the shared test display other tests' windows come and go over it.
/// </summary>
internal sealed class PrivateDisplay : IAsyncDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":5".</summary>
    public string Name { get; }

    public static async Task<PrivateDisplay> Start()
    {
        // The server writes the number it found to standard output (file descriptor 1).
        var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "640x900x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(info)!;
        var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start.");
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    public async ValueTask DisposeAsync()
    {
        if (!server.HasExited)
        {
            server.Kill();
            await server.WaitForExitAsync();
        }
        server.Dispose();
    }
}
