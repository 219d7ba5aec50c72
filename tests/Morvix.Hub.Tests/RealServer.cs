using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;
using Morvix.Server;
using Morvix.Server.Data;

namespace Morvix.Hub.Tests;

/// <summary>
/// The real server in this process on a loopback port of its own, with a fresh SQLite database, and a
/// client that signs in the way the hub does. It can be stopped and started again on the same port and
/// data, as a server that goes away and comes back. A rotated refresh token is revoking at once (no
/// grace), so a revoked sign-in is easy to make.
/// </summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly int port;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("morvix-hub-server-").FullName;
    private readonly IDictionary<string, string?> overrides;
    private readonly HttpClient client;
    private WebApplication? app;

    // Bound to the port but not listening while the server is stopped: the port stays ours, and a
    // connection is refused as by a server that is gone. The server listens on this very socket.
    private Socket? reserved;

    private readonly TimeProvider? clock;

    private RealServer(IDictionary<string, string?>? overrides, TimeProvider? clock)
    {
        this.overrides = overrides ?? new Dictionary<string, string?>();
        this.clock = clock;
        reserved = Bind(0);
        port = ((IPEndPoint)reserved.LocalEndPoint!).Port;
        client = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    /// <summary>The server root, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{port}/";

    /// <summary>The server's data folder (its SQLite database), for the admin commands.</summary>
    public string DataFolder => dataFolder;

    /// <param name="overrides">Server settings, such as "Game:Version".</param>
    /// <param name="clock">The server's clock, when a test moves its time (the system clock otherwise).</param>
    public static async Task<RealServer> StartAsync(IDictionary<string, string?>? overrides = null, bool start = true,
        TimeProvider? clock = null)
    {
        var server = new RealServer(overrides, clock);
        if (start) await server.StartAgainAsync();
        return server;
    }

    public async Task StartAgainAsync()
    {
        var config = new Dictionary<string, string?>
        {
            ["Server:DataDirectory"] = dataFolder,
            ["Server:PublicBaseUrl"] = BaseUrl,
            ["Auth:GuestEmailSuffix"] = BuildSettings.GuestEmailSuffix,
            ["Auth:DevelopmentSignIn"] = "false",
            ["Auth:RefreshReuseGrace"] = "00:00:00",
            ["RateLimits:SignInPermits"] = "1000",
        };
        foreach (var (key, value) in overrides) config[key] = value;
        app = ServerApp.Build([$"--urls=http://127.0.0.1:{port}", "--environment=Production"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(config);
            builder.Logging.ClearProviders();
            if (clock != null) builder.Services.AddSingleton(clock);
            builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => TakeSocket());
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
        reserved = Bind(port);
    }

    /// <summary>Signs a guest in directly: access token, refresh token and user id.</summary>
    public async Task<(string Access, string Refresh, string UserId)> GuestLoginAsync(string email) =>
        Pair(await PostAsync("api/ajax/guest-login", new { email, user_id = "" }, null, null));

    /// <summary>A guest sign-in, as the login screen makes it for <paramref name="deviceId"/>.</summary>
    public Task<(string Access, string Refresh, string UserId)> SignInGuestAsync(string deviceId = "menu-device") =>
        GuestLoginAsync(deviceId + BuildSettings.GuestEmailSuffix);

    /// <summary>The envelope status of a guest sign-in with this e-mail.</summary>
    public async Task<int> GuestLoginStatusAsync(string email)
    {
        using var response = await client.PostAsJsonAsync("api/ajax/guest-login", new { email, user_id = "" });
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("StatusCode").GetInt32();
    }

    /// <summary>Renews a pair as the hub does; the old refresh token is then rotated out.</summary>
    public async Task<(string Access, string Refresh, string UserId)> RenewAsync((string Access, string Refresh, string UserId) pair) =>
        Pair(await PostAsync("api/ajax/refresh-token", new { user_id = pair.UserId }, pair.Access, pair.Refresh));

    /// <summary>Calls an endpoint as the signed-in player, as the hub would (the user id added); returns its data.</summary>
    public Task<JsonElement> CallAsync(string path, (string Access, string Refresh, string UserId) player,
        IDictionary<string, object?>? body = null)
    {
        var map = new Dictionary<string, object?>(body ?? new Dictionary<string, object?>()) { ["user_id"] = player.UserId };
        return PostAsync(path, map, player.Access, null);
    }

    private async Task<JsonElement> PostAsync(string path, object body, string? access, string? refresh)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + access);
        if (refresh != null) request.Headers.Add("X-Refresh-Token", refresh);
        using var response = await client.SendAsync(request);
        var envelope = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(200, envelope.GetProperty("StatusCode").GetInt32());
        return envelope.GetProperty("Data");
    }

    private static (string, string, string) Pair(JsonElement data) =>
        (data.GetProperty("JWT_Token").GetString()!, data.GetProperty("RefreshToken").GetString()!, data.GetProperty("UserID").ToString());

    private Socket TakeSocket()
    {
        var socket = reserved ?? Bind(port);
        reserved = null;
        return socket;
    }

    private static Socket Bind(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        reserved?.Dispose();
        client.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
