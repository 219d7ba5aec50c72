using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;
using Morvix.Server;
using Morvix.Server.Data;

namespace Morvix.Hub.Tests.Login;

/// <summary>
/// The real server on a free loopback port with a fresh SQLite database, and a client that signs in
/// the way the hub does. A rotated refresh token is revoking at once (no grace), so a revoked
/// sign-in is easy to make.
/// </summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;
    private readonly HttpClient client;

    private RealServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        BaseUrl = app.Urls.First().TrimEnd('/') + "/";
        client = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string BaseUrl { get; }

    public static async Task<RealServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("morvix-login-server-").FullName;
        var app = ServerApp.Build(["--urls=http://127.0.0.1:0", "--environment=Production"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Server:DataDirectory"] = folder,
                ["Auth:GuestEmailSuffix"] = Morvix.Hub.App.BuildSettings.GuestEmailSuffix,
                ["Auth:RefreshReuseGrace"] = "00:00:00",
                ["RateLimits:SignInPermits"] = "1000",
            });
            builder.Logging.ClearProviders();
        });
        await DatabaseMigrator.MigrateAsync(app.Services);
        await app.StartAsync();
        return new RealServer(app, folder);
    }

    /// <summary>Signs a guest in directly: access token, refresh token and user id.</summary>
    public async Task<(string Access, string Refresh, string UserId)> GuestLoginAsync(string email)
    {
        var data = await PostAsync("api/ajax/guest-login", new { email, user_id = "" }, null, null);
        return Pair(data);
    }

    /// <summary>The envelope status of a guest sign-in with this e-mail.</summary>
    public async Task<int> GuestLoginStatusAsync(string email)
    {
        using var response = await client.PostAsJsonAsync("api/ajax/guest-login", new { email, user_id = "" });
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("StatusCode").GetInt32();
    }

    /// <summary>Renews a pair as the hub does; the old refresh token is then rotated out.</summary>
    public async Task<(string Access, string Refresh, string UserId)> RenewAsync((string Access, string Refresh, string UserId) pair) =>
        Pair(await PostAsync("api/ajax/refresh-token", new { user_id = pair.UserId }, pair.Access, pair.Refresh));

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

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
