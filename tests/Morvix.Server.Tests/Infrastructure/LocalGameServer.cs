using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.FileProviders;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// What the hub does before it opens a web game: download every listed file from the download base
/// into a folder of its own, and serve that folder on loopback, so the page runs from another origin
/// than the game server's.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LocalGameServer(WebApplication app, string folder)
    {
        this.app = app;
        Folder = folder;
        BaseAddress = new Uri($"http://localhost:{new Uri(app.Urls.First()).Port}/");
    }

    public string Folder { get; }

    /// <summary>The local server's root, with "localhost" as the hub writes it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The math page's address as the hub opens it.</summary>
    public string PageAddress(string key, string name) =>
        new Uri(BaseAddress, $"index.html?token={Uri.EscapeDataString(key)}&name={Uri.EscapeDataString(name)}").AbsoluteUri;

    /// <summary>The Ludo page's address as the hub opens it for a token match.</summary>
    public string LudoPageAddress(string key) =>
        new Uri(BaseAddress, $"index.html?player_id={Uri.EscapeDataString(key)}&subscription_id=ludo-token&full_game=true&room_id=").AbsoluteUri;

    public static Task<LocalGameServer> StartAsync(ServerHost host, SignedInPlayer player) =>
        StartAsync(host, player, "MathFileNames", "MathGameURl");

    public static Task<LocalGameServer> StartLudoAsync(ServerHost host, SignedInPlayer player) =>
        StartAsync(host, player, "LudoFileNames", "LudoGameURL");

    private static async Task<LocalGameServer> StartAsync(ServerHost host, SignedInPlayer player, string filesField, string baseField)
    {
        var game = await host.CallAsync("get-game-details", player);
        var folder = Directory.CreateTempSubdirectory("morvix-local-game.").FullName;
        // The download base names the configured public address; the files are on the test server.
        var download = new Uri(game.Text(baseField)).AbsolutePath.TrimStart('/');
        foreach (var file in game.Text(filesField).Split(','))
        {
            var path = Path.Combine(folder, file.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(path, await host.Client.GetByteArrayAsync(download + file));
        }
        // The generated file names the configured address, which a test server does not have.
        await File.WriteAllTextAsync(Path.Combine(folder, "morvix-config.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["serverUrl"] = host.BaseAddress.AbsoluteUri }));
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
