using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.LocalServers;

namespace Morvix.GameStart;

/// <summary>Runs one local game server on a folder until standard input closes.</summary>
public static class ServeCommand
{
    public static async Task<int> RunAsync(int port, string folder)
    {
        var factory = new KestrelStaticFileServerFactory(NullLoggerFactory.Instance);
        await using var server = await factory.StartAsync(port, folder);
        Console.WriteLine($"serving {folder} on port {server.Port}");
        await Console.In.ReadToEndAsync();
        return 0;
    }
}
