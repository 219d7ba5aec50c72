/*
 * Runs the desktop app as a child process and holds what tests need to drive it: port, key, client
 * and captured output. Start picks a port, writes a random key to a file, launches the app with
 * both on its command line, retries until the port accepts a connection, then authenticates.
 * Disposal ends the process and removes the key file.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Morvix.Desktop.Tests.Window;

/// <summary>The desktop app in its own process on the test display, with automation on a free loopback port.</summary>
public sealed class WindowProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Both stream handlers append to this from background threads while tests read it, so each
    /// access takes the lock.
    /// </summary>
    private readonly StringBuilder output = new();
    private readonly string keyFile;

    private WindowProcess(Process process, int port, string key, string keyFile)
    {
        this.process = process;
        Port = port;
        Key = key;
        this.keyFile = keyFile;
        // The handlers are attached before reading begins, so no line is missed. Reading both
        // streams also keeps the app from blocking on a full pipe.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public int Port { get; }
    public string Key { get; }
    /// <summary>
    /// Null until Start has connected, which is why DisposeAsync checks for it.
    /// </summary>
    public AutomationClient Client { get; private set; } = null!;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Starts the gallery and connects an authenticated automation client.</summary>
    public static Task<WindowProcess> StartGallery(string size = "450x800") => Start(["--gallery", "--size", size]);

    /// <summary>The gallery on a display of its own, where no other test's window crosses it.</summary>
    internal static Task<WindowProcess> StartGallery(PrivateDisplay display) =>
        Start(["--gallery", "--size", "450x800"], info => info.Environment["DISPLAY"] = display.Name);

    /// <summary>
    /// Starts the app with these arguments (<paramref name="configure"/> may change the process's
    /// environment first) and connects an authenticated automation client.
    /// </summary>
    public static async Task<WindowProcess> Start(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        var port = FreePort();
        // 24 random bytes become 48 hexadecimal characters. The app gets only the file's path as
        // an argument, not the key.
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        var keyFile = Path.Combine(Path.GetTempPath(), $"morvix-test-key-{Guid.NewGuid():N}");
        File.WriteAllText(keyFile, key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var info = DesktopProgram.StartInfo([.. args, "--automation-port", port.ToString(), "--automation-key-file", keyFile]);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        // Runs after the settings above, so it can override them, but both streams must stay
        // redirected for the constructor to read them.
        configure?.Invoke(info);
        var app = new WindowProcess(Process.Start(info)!, port, key, keyFile);
        app.Client = await app.ConnectWithRetry();
        await app.Client.Call("auth", new JsonObject { ["key"] = key });
        return app;
    }

    public async Task<AutomationClient> ConnectWithRetry()
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // A refused connection is retried every 100 ms while the app lives and 30 seconds have
            // not passed. After that the filter is false and the second catch reports the failure
            // with the app's output.
            try { return await AutomationClient.Connect(Port); }
            catch (SocketException) when (deadline.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                await Task.Delay(100);
            }
            catch (SocketException e)
            {
                throw new InvalidOperationException($"The app did not open its automation port: {e.Message}\n{Output}");
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free one, which is read back once the listener has
        // started.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        File.Delete(keyFile);
    }
}
