/*
 * Assembles the web application in three ordered steps: services and settings go into the builder,
 * the builder is built, then middleware and endpoints are added to the result. Settings are read
 * from configuration while services are being registered, because some of them decide what is
 * registered at all: the database kind, Google sign-in, proxy handling and the quiet-time
 * collector. The middleware step reads the proxy and Google settings again through the options
 * system, so both steps must test the same conditions. The caller gets the application back
 * unstarted.
 */
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Auth;
using Morvix.Server.Data;
using Morvix.Server.Domain.Ledger;
using Morvix.Server.Domain.Players;
using Morvix.Server.Endpoints;
using Morvix.Server.Games;
using Morvix.Server.Hosting;
using Morvix.Server.Ludo;
using Morvix.Server.Operations;
using Morvix.Server.Pages;
using Morvix.Server.SignIn;
using Scalar.AspNetCore;

namespace Morvix.Server;

/// <summary>Builds the server: the same code runs from the command line and in the tests.</summary>
public static class ServerApp
{
    /// <summary>
    /// Loopback, so with no address configured the server answers on this machine alone.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";
    /// <summary>
    /// 1024 * 1024 is 1,048,576 bytes; Kestrel refuses a larger request body with status 413.
    /// </summary>
    private const long MaxRequestBodyBytes = 1024 * 1024;

    /// <param name="customize">Runs before the server reads its settings (tests add theirs here).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? customize = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // Settings files live beside the executable, whatever the working folder.
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Must come before AddServices: configuration added here is then seen by the direct reads
        // there, and a TimeProvider registered here survives the TryAddSingleton.
        customize?.Invoke(builder);
        AddServices(builder);
        var app = builder.Build();
        UseMiddleware(app);
        MapEndpoints(app);
        return app;
    }

    private static void AddServices(WebApplicationBuilder builder)
    {
        var config = builder.Configuration;
        // The default address applies when none of the three address settings has a value. Calling
        // UseUrls regardless would put the default in place of a configured "urls".
        if (string.IsNullOrEmpty(config["urls"]) && string.IsNullOrEmpty(config["http_ports"]) && string.IsNullOrEmpty(config["https_ports"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        // On shutdown, hosted services and requests still running get up to 15 seconds together
        // before the host stops waiting.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));
        // The framework's own request lines include query strings, which carry sign-in values; our
        // request log writes them without. Off entirely: while that logger is on at any level, the
        // framework starts a trace activity and a log scope for every request, which was about a
        // seventh of what a request allocates.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        // These two copies are bound at once because the registrations below depend on them; the
        // Configure calls further down bind the same sections again for classes that take
        // IOptions. A missing section gives null here, hence the fallback to an object with its
        // own defaults.
        var server = config.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        var auth = config.GetSection(AuthOptions.Section).Get<AuthOptions>() ?? new AuthOptions();
        // Resolved once and shared by the database path, the signing key and the guest login keys,
        // so all three work from the same folder.
        var dataDirectory = DataDirectory.Resolve(server);
        var services = builder.Services;
        services.Configure<ServerOptions>(config.GetSection(ServerOptions.Section));
        services.Configure<AuthOptions>(config.GetSection(AuthOptions.Section));
        services.Configure<AccountOptions>(config.GetSection(AccountOptions.Section));
        services.Configure<GameFilesOptions>(config.GetSection(GameFilesOptions.Section));
        services.Configure<GetGameDetailsData>(config.GetSection(GetGameDetailsData.Section));
        services.AddSingleton<HostedGameFiles>();
        if (server.CollectWhenQuiet)
        {
            services.AddHostedService<QuietSpellCollector>();
        }
        services.AddEconomy(config);
        services.AddLudo(config);

        // The nullable settings stay null when absent, which keeps "not set" apart from a number.
        // The others get their default here: without a PostgresWriters entry the value is 8,
        // without SqliteCheckpointInterval one second.
        var database = new DatabaseOptions
        {
            PostgresConnectionString = config.GetConnectionString("Postgres"),
            PostgresPoolSize = config.GetValue<int?>(DatabaseOptions.Section + ":PostgresPoolSize"),
            PostgresPoolWait = config.GetValue<TimeSpan?>(DatabaseOptions.Section + ":PostgresPoolWait"),
            PostgresReadMultiplexing = config.GetValue(DatabaseOptions.Section + ":PostgresReadMultiplexing", false),
            PostgresWriters = config.GetValue(DatabaseOptions.Section + ":PostgresWriters", 8),
            SqliteCheckpointInterval = config.GetValue(DatabaseOptions.Section + ":SqliteCheckpointInterval", TimeSpan.FromSeconds(1)),
            PostgresBalanceReaders = config.GetValue(DatabaseOptions.Section + ":PostgresBalanceReaders", 16),
            SqlitePath = Path.Combine(dataDirectory, "morvix.db"),
        };
        // The file is prepared before the database services are registered, and skipped with
        // Postgres, where SqlitePath is filled in but no local file is needed.
        if (!database.UsesPostgres)
        {
            DataDirectory.PrepareDatabaseFile(database.SqlitePath);
        }
        services.AddMorvixDatabase(database);
        // TryAdd leaves an earlier registration alone, so a test can put in its own clock through
        // customize.
        services.TryAddSingleton(TimeProvider.System);
        // Loaded during the build rather than on first use, so a failure to load the key stops the
        // server from being built instead of failing a later sign-in.
        services.AddSingleton(SigningKeyStore.Load(auth, dataDirectory));
        services.AddSingleton<AccessTokenService>();
        services.AddSingleton<ActiveSessions>();
        services.AddScoped<SessionService>();
        services.AddScoped<LedgerService>();
        services.AddScoped<LedgerAudit>();
        services.AddScoped<PlayerService>();
        services.AddSingleton(GuestLoginKeys.Load(auth, dataDirectory));
        services.AddScoped<GuestAccountService>();

        services.AddMorvixRateLimits(config.GetSection(RateLimitOptions.Section).Get<RateLimitOptions>() ?? new RateLimitOptions());
        services.AddAntiforgery();
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: ["ready"]);
        services.AddOpenApi();
        // Resolvers are asked in order and the first that knows a type wins; position 0 puts the
        // generated ApiJsonContext ahead of the ones already in the chain.
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJsonContext.Default));
        if (auth.Google.IsConfigured)
        {
            services.AddGoogleSignIn(auth.Google);
        }
        if (server.KnownProxies.Length > 0)
        {
            services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                foreach (var proxy in server.KnownProxies)
                {
                    o.KnownProxies.Add(IPAddress.Parse(proxy));
                }
            });
        }
    }

    /// <summary>
    /// Order matters here. Forwarded headers come first so that everything after them, the request
    /// log included, sees the client's address and scheme. CORS stands before the rate limiter, so
    /// a cross-origin page can still read a refusal from the limiter. Authentication is last.
    /// </summary>
    private static void UseMiddleware(WebApplication app)
    {
        if (app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.KnownProxies.Length > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<SecurityHeadersMiddleware>();
        app.UseHubOriginCheck(LudoHub.Path);
        app.UseCors();
        app.UseRateLimiter();
        // The OpenID Connect handler answers its callback path from inside this middleware; no
        // endpoint is mapped for it. The condition mirrors the one around AddGoogleSignIn, which
        // registers the authentication schemes.
        if (app.Services.GetRequiredService<IOptions<AuthOptions>>().Value.Google.IsConfigured)
        {
            app.UseAuthentication();
        }
    }

    private static void MapEndpoints(WebApplication app)
    {
        // The predicate turns down all checks, so this reports healthy whenever the process can
        // answer, even with the database down. The ready endpoint runs the checks tagged "ready",
        // which is how the database check is found.
        app.MapHealthChecks("/health/live", new() { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new() { Predicate = check => check.Tags.Contains("ready") });
        app.MapOpenApi();
        if (app.Environment.IsDevelopment())
        {
            app.MapScalarApiReference();
        }
        app.MapSignInEndpoints();
        app.MapAccountEndpoints();
        app.MapGameEndpoints();
        app.MapRewardEndpoints();
        app.MapTransactionEndpoints();
        app.MapWalletEndpoints();
        app.MapLeaderboardEndpoints();
        app.MapGameKeyEndpoints();
        app.MapMathRoundEndpoints();
        app.MapLudo();
        app.MapUnknownApi();
        app.MapBrowserSignIn();
        app.MapPageEndpoints();
        app.MapAvatarEndpoints();
        app.MapGameFiles();
    }
}
