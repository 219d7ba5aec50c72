using System.Diagnostics;
using System.Runtime.InteropServices;
using Morvix.Desktop.DeepLinks;

namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>
/// The test assembly's entry point, started by the tests as a second hub process: it does what the
/// hub's Main does first and exits 0 when a running hub took its arguments over, 1 when none runs.
/// </summary>
public static class SecondHubProcess
{
    public static int Main(string[] args)
    {
        if (args is not [var channel, .. var rest]) return 64;
        return DeepLinkChannel.ForwardIfRunning(rest, new DeepLinkSettings { ChannelPath = channel }) ? 0 : 1;
    }

    /// <summary>Runs the helper with a link, as <paramref name="user"/> when given (needs root), and returns its exit code.</summary>
    public static async Task<int> RunAsync(string channel, string link, string? user = null)
    {
        var dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet"));
        var start = new ProcessStartInfo(user == null ? dotnet : "runuser") { UseShellExecute = false };
        if (user != null)
            foreach (var a in new[] { "-u", user, "--", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", dotnet }) start.ArgumentList.Add(a);
        foreach (var a in new[] { "exec", typeof(SecondHubProcess).Assembly.Location, channel, link }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(time.Token);
        return process.ExitCode;
    }
}
