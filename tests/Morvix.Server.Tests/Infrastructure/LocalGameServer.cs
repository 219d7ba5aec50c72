using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.FileProviders;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// What the hub does with a web game: download every listed file into a folder and serve it on
/// loopback, so the page runs from another origin than the game server's.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private LocalGameServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        BaseAddress = new Uri(app.Urls.First().Replace("127.0.0.1", "localhost") + "/");
    }

    public Uri BaseAddress { get; }

    public static async Task<LocalGameServer> StartLudoAsync(ServerHost host, SignedInPlayer player)
    {
        var settings = (await host.CallAsync("get-game-details", player)).Data;
        var folder = Directory.CreateTempSubdirectory("morvix-ludo-page.").FullName;
        // The download base names the configured public address; the files are on the test server.
        foreach (var file in settings.GetProperty("LudoFileNames").GetString()!.Split(','))
        {
            var bytes = await host.Client.GetByteArrayAsync("games/ludo/" + file);
            var path = Path.Combine(folder, file.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await File.WriteAllBytesAsync(path, bytes);
        }
        // The generated settings file names the server by its configured address, which the test server does not have.
        await File.WriteAllTextAsync(Path.Combine(folder, "morvix-config.json"),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["serverUrl"] = host.BaseAddress.AbsoluteUri }));
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(folder), ServeUnknownFileTypes = true });
        await app.StartAsync();
        return new LocalGameServer(app, folder);
    }

    public string PageAddress(string key) =>
        new Uri(BaseAddress, $"index.html?player_id={key}&subscription_id=ludo-token&full_game=true&room_id=").AbsoluteUri;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
