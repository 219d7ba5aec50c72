using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.FileProviders;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// What the hub does before it opens the math game: download every listed file from the download
/// base into a folder of its own, and serve that folder on loopback.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LocalGameServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The address the hub opens, with "localhost" as the hub writes it.</summary>
    public string PageAddress(string key, string name) =>
        $"http://localhost:{new Uri(app.Urls.First()).Port}/index.html?token={Uri.EscapeDataString(key)}&name={Uri.EscapeDataString(name)}";

    public static async Task<LocalGameServer> StartAsync(ServerHost host, SignedInPlayer player)
    {
        var game = await host.CallAsync("get-game-details", player);
        var folder = Directory.CreateTempSubdirectory("morvix-local-game.").FullName;
        var download = game.Text("MathGameURl");
        using var client = new HttpClient();
        foreach (var file in game.Text("MathFileNames").Split(','))
        {
            var path = Path.Combine(folder, file.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(path, await client.GetByteArrayAsync(download + file));
        }
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(folder), ServeUnknownFileTypes = true });
        await app.StartAsync();
        return new LocalGameServer(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
