/*
 * Runs a redis-server process for a test. StartAsync picks a port, launches the executable and
 * retries a TCP connect until one succeeds, so the caller receives a server that is already
 * listening. DisposeAsync kills the process and may be called again, because a test can stop Redis
 * midway and still run its normal clean-up.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A throwaway redis-server on a free loopback port, without persistence, stopped at the end.</summary>
public sealed class RedisServer : IAsyncDisposable
{
    public const string Executable = "/usr/bin/redis-server";
    public const string MissingReason = "redis-server is not installed at " + Executable + " (scripts/test.sh installs it as root).";
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(15);

    private readonly Process process;
    private int stopped;

    private RedisServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public static bool IsInstalled => File.Exists(Executable);

    public int Port { get; }

    /// <summary>The StackExchange.Redis configuration string the servers are given.</summary>
    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<RedisServer> StartAsync()
    {
        var port = FreePort();
        var start = new ProcessStartInfo(Executable)
        {
            ArgumentList = { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start)!;
        // Both pipes are redirected, so they must be drained even though the text is dropped; a
        // full pipe would block redis-server on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new RedisServer(process, port);
        using var patience = new CancellationTokenSource(StartPatience);
        while (true)
        {
            // A failed connect while the process lives means it is still starting, so the loop
            // tries again after 50 ms.
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port, patience.Token);
                return server;
            }
            catch (SocketException) when (!process.HasExited)
            {
                await Task.Delay(50, patience.Token);
            }
            catch
            {
                // Reached when the process has exited or the connect is cancelled; the caller gets
                // no object to dispose, so it happens here.
                await server.DisposeAsync();
                throw;
            }
        }
    }

    /// <summary>Stops the server at once, as a crash would; once.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so that
        // redis-server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
