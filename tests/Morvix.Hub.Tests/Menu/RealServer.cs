using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Morvix.Server;
using Morvix.Server.Data;

namespace Morvix.Hub.Tests.Menu;

/// <summary>
/// The Morvix server in this process on a loopback port of its own, with a fresh SQLite database.
/// It can be stopped and started again on the same port and data, as a server that goes away and comes back.
/// </summary>
public sealed class RealServer : IAsyncDisposable
{
    public const string GuestSuffix = "_guest@morvix.local";

    private readonly int port;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("morvix-menu-server-").FullName;
    private readonly IDictionary<string, string?> overrides;
    private WebApplication? app;

    private RealServer(IDictionary<string, string?>? overrides)
    {
        this.overrides = overrides ?? new Dictionary<string, string?>();
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    /// <summary>The server root, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{port}/";

    /// <summary>The server's data folder (its SQLite database), for the admin commands.</summary>
    public string DataFolder => dataFolder;

    /// <param name="overrides">Server settings, such as "Game:Version".</param>
    public static async Task<RealServer> StartAsync(IDictionary<string, string?>? overrides = null, bool start = true)
    {
        var server = new RealServer(overrides);
        if (start) await server.StartAgainAsync();
        return server;
    }

    public async Task StartAgainAsync()
    {
        var config = new Dictionary<string, string?>
        {
            ["Server:DataDirectory"] = dataFolder,
            ["Server:PublicBaseUrl"] = BaseUrl,
            ["Auth:GuestEmailSuffix"] = GuestSuffix,
            ["Auth:DevelopmentSignIn"] = "false",
            ["RateLimits:SignInPermits"] = "1000",
        };
        foreach (var (key, value) in overrides) config[key] = value;
        app = ServerApp.Build([$"--urls=http://127.0.0.1:{port}", "--environment=Production"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(config);
            builder.Logging.ClearProviders();
        });
        await DatabaseMigrator.MigrateAsync(app.Services);
        await app.StartAsync();
    }

    public async Task StopAsync()
    {
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    /// <summary>A guest sign-in, as the login screen makes it: the token pair and the user id.</summary>
    public async Task<(string access, string refresh, string userId)> SignInGuestAsync(string deviceId = "menu-device")
    {
        using var client = new HttpClient();
        using var answer = await client.PostAsJsonAsync(BaseUrl + "api/ajax/guest-login",
            new Dictionary<string, string> { ["email"] = deviceId + GuestSuffix, ["user_id"] = "" });
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var data = json.RootElement.GetProperty("Data");
        return (data.GetProperty("JWT_Token").GetString()!, data.GetProperty("RefreshToken").GetString()!,
            data.GetProperty("UserID").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
