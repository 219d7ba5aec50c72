using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Morvix.Server.Data;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>The real server on a free loopback port with a fresh database and data folder, and a client for it.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    public const string GuestSuffix = "_guest@morvix.local";

    private readonly WebApplication app;
    private readonly PostgresDatabase? postgres;
    private readonly bool ownsDataDirectory;
    private bool handedOver;

    private ServerHost(WebApplication app, PostgresDatabase? postgres, PostgresDatabase? database, string dataDirectory,
        bool ownsDataDirectory, FakeTimeProvider clock, CapturedLogs logs)
    {
        this.app = app;
        this.postgres = postgres;
        Database = database;
        this.ownsDataDirectory = ownsDataDirectory;
        DataDirectory = dataDirectory;
        Clock = clock;
        Logs = logs;
        BaseAddress = new Uri(app.Urls.First() + "/");
        Client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true }) { BaseAddress = BaseAddress };
    }

    public Uri BaseAddress { get; }
    public HttpClient Client { get; }
    public FakeTimeProvider Clock { get; }
    public CapturedLogs Logs { get; }
    public string DataDirectory { get; }
    public IServiceProvider Services => app.Services;

    /// <summary>The PostgreSQL database the server runs on, owned or shared; null on SQLite.</summary>
    public PostgresDatabase? Database { get; }

    /// <param name="services">Replaces server services (the Ludo dice) before the server adds its own.</param>
    /// <param name="sharedDatabase">Another instance's PostgreSQL database, used and left to its owner.</param>
    /// <param name="sharedClock">Another instance's clock, so one step of the test's time moves both.</param>
    public static async Task<ServerHost> StartAsync(DatabaseKind kind, IDictionary<string, string?>? settings = null,
        string? dataDirectory = null, Action<IServiceCollection>? services = null, PostgresDatabase? sharedDatabase = null,
        FakeTimeProvider? sharedClock = null)
    {
        var postgres = kind == DatabaseKind.Postgres && sharedDatabase is null ? new PostgresDatabase() : null;
        if (postgres is not null)
        {
            await postgres.CreateAsync();
        }
        var database = postgres ?? sharedDatabase;
        var ownsDirectory = dataDirectory is null;
        dataDirectory ??= Directory.CreateTempSubdirectory("morvix-server-test.").FullName;
        return await StartOnAsync(postgres, database, dataDirectory, ownsDirectory, settings, services, sharedClock);
    }

    /// <summary>
    /// Stops this server and starts a new one on the same database and data folder, as a restart of the
    /// process does: what the old one held only in memory is gone. The new one owns the database and folder.
    /// </summary>
    public async Task<ServerHost> RestartAsync(IDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        handedOver = true;
        return await StartOnAsync(postgres, Database, DataDirectory, ownsDataDirectory, settings, services, sharedClock: null);
    }

    private static async Task<ServerHost> StartOnAsync(PostgresDatabase? postgres, PostgresDatabase? database, string dataDirectory,
        bool ownsDirectory, IDictionary<string, string?>? settings, Action<IServiceCollection>? services, FakeTimeProvider? sharedClock)
    {
        // A whole second, so that times stored with PostgreSQL's microsecond precision compare exactly.
        var now = TimeProvider.System.GetUtcNow();
        var clock = sharedClock ?? new FakeTimeProvider(now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)));
        var logs = new CapturedLogs();
        var config = new Dictionary<string, string?>
        {
            ["Server:DataDirectory"] = dataDirectory,
            ["Server:PublicBaseUrl"] = "http://127.0.0.1:5080/",
            ["ConnectionStrings:Postgres"] = database?.ConnectionString ?? "",
            ["Auth:GuestEmailSuffix"] = GuestSuffix,
            ["Auth:DeepLink"] = "morvix://auth",
            ["Auth:DevelopmentSignIn"] = "false",
            ["Auth:Google:ClientId"] = "",
            ["Auth:Google:ClientSecret"] = "",
            ["Accounts:SignUpTokenBonus"] = "100",
            ["Accounts:SignUpCoinBonus"] = "0",
            ["RateLimits:SignInPermits"] = "1000",
            ["Logging:LogLevel:Default"] = "Information",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            config[key] = value;
        }
        var app = ServerApp.Build(["--urls=http://127.0.0.1:0", "--environment=Production"], builder =>
        {
            builder.Configuration.AddInMemoryCollection(config);
            builder.Services.AddSingleton<TimeProvider>(clock);
            services?.Invoke(builder.Services);
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(logs);
        });
        await DatabaseMigrator.MigrateAsync(app.Services);
        await app.StartAsync();
        return new ServerHost(app, postgres, database, dataDirectory, ownsDirectory, clock, logs);
    }

    /// <summary>
    /// Posts a JSON body the way the hub does and decodes the envelope (which must come with HTTP 200).
    /// A text is sent as it is, bytes as they are (for bodies that are not valid UTF-8), anything else as JSON.
    /// </summary>
    public async Task<Envelope> PostApiAsync(string endpoint, object body, string? accessToken = null,
        string? refreshToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint)
        {
            Content = body is byte[] bytes
                ? new ByteArrayContent(bytes) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } }
                : new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken ?? "");
        if (refreshToken is not null)
        {
            request.Headers.Add("X-Refresh-Token", refreshToken);
        }
        using var response = await Client.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return Envelope.Parse(await response.Content.ReadAsStringAsync());
    }

    public async Task<SignedInPlayer> SignInGuestAsync(string deviceId = "device-1")
    {
        var answer = await PostApiAsync("guest-login", new Dictionary<string, string> { ["email"] = deviceId + GuestSuffix, ["user_id"] = "" });
        Assert.Equal(200, answer.StatusCode);
        return SignedInPlayer.From(answer);
    }

    /// <summary>Calls a signed-in endpoint with the player's token and user id, as the hub does.</summary>
    public Task<Envelope> CallAsync(string endpoint, SignedInPlayer player, IDictionary<string, object>? body = null)
    {
        var map = new Dictionary<string, object>(body ?? new Dictionary<string, object>()) { ["user_id"] = player.UserId };
        return PostApiAsync(endpoint, map, player.AccessToken);
    }

    public Task<Envelope> RenewAsync(SignedInPlayer player) =>
        PostApiAsync("refresh-token", new Dictionary<string, string> { ["user_id"] = player.UserId }, player.AccessToken, player.RefreshToken);

    /// <summary>A database context of the server's own kind, for checking what was stored.</summary>
    public AsyncServiceScope CreateScope() => app.Services.CreateAsyncScope();

    public async ValueTask DisposeAsync()
    {
        if (handedOver)
        {
            return;
        }
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (postgres is not null)
        {
            await postgres.DisposeAsync();
        }
        if (ownsDataDirectory)
        {
            ClearSqlitePool(DataDirectory);
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Closes the pooled connections of one data folder's database, so the folder can be deleted.
    /// Only that pool: clearing every pool would pull connections from under the other tests' servers.
    /// </summary>
    public static void ClearSqlitePool(string dataDirectory) =>
        Microsoft.Data.Sqlite.SqliteConnection.ClearPool(new Microsoft.Data.Sqlite.SqliteConnection(
            Morvix.Server.Data.DatabaseRegistration.SqliteConnectionString(Path.Combine(dataDirectory, "morvix.db"))));
}
