/*
 * AddLudo registers the options, services and hub that Ludo matches need, and MapLudo later
 * exposes the hub at its path. Whether Redis is configured decides the shape: with it, matches and
 * hub messages are shared between instances and a sweeper runs; without it, matches stay in this
 * process's memory. AddLudo must run first, since MapLudo relies on its SignalR services and CORS
 * policy.
 */
using Microsoft.Extensions.DependencyInjection.Extensions;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ludo;
using StackExchange.Redis;

namespace Morvix.Server.Ludo;

/// <summary>The server-run Ludo matches: rules, runner, store, real-time hub and refunds.</summary>
public static class LudoRegistration
{
    public static void AddLudo(this IServiceCollection services, IConfiguration config)
    {
        // Checked at startup, so a bad value stops the server before any match runs. A
        // QuickMatchWait of zero passes, while an IdleTimeout of zero is refused.
        services.AddOptions<LudoOptions>().Bind(config.GetSection(LudoOptions.Section))
            .Validate(o => o.ComputerThinkTime >= TimeSpan.Zero && o.QuickMatchWait >= TimeSpan.Zero && o.IdleTimeout > TimeSpan.Zero && o.RefundCheckInterval > TimeSpan.Zero
                    && o.PayoutRetryDelay > TimeSpan.Zero && o.TakeOverAfter > TimeSpan.Zero && o.TakeOverCheckInterval > TimeSpan.Zero,
                "Ludo needs a think time and a quick match wait of zero or more and positive timeouts and intervals.")
            .ValidateOnStart();
        // TryAdd yields to a roller registered earlier.
        services.TryAddSingleton<IDiceRoller, CryptoDice>();
        // Read directly because the choice of store is made now, before options can be resolved;
        // the binding on the next line serves classes that inject the settings.
        var redis = config.GetSection(RedisSettings.Section).Get<RedisSettings>() ?? new RedisSettings();
        services.AddOptions<RedisSettings>().Bind(config.GetSection(RedisSettings.Section));
        var signalR = services.AddSignalR();
        if (redis.IsSet)
        {
            services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(Unfailing(redis.Configuration)));
            services.AddSingleton<RedisMatchStore>();
            // Forwards to the singleton above, so both service types give the same store object.
            services.TryAddSingleton<IMatchStore>(s => s.GetRequiredService<RedisMatchStore>());
            services.AddHostedService<OverdueMatchSweeper>();
            // Updates sent on one instance reach the pages connected to every other.
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration = Unfailing(redis.Configuration);
                // The prefix keeps this application's channels apart from others on the same Redis
                // server.
                o.Configuration.ChannelPrefix = RedisChannel.Literal(redis.Prefix);
            });
        }
        // Takes effect only if no store is registered yet, so it does nothing after the Redis
        // branch.
        services.TryAddSingleton<IMatchStore, InMemoryMatchStore>();
        services.AddSingleton<IMatchNotifier, HubMatchNotifier>();
        services.AddSingleton<MatchTimers>();
        services.AddSingleton<MatchRunner>();
        services.AddSingleton<LudoKeyText>();
        // Scoped because both take the database context; singletons and hosted services must open
        // a scope to use them.
        services.AddScoped<LudoKeys>();
        services.AddScoped<LudoRefunds>();
        services.AddHostedService<LudoRefundJob>();
        services.AddHostedService<LudoWarmUp>();
        // Covers the hub's HTTP requests with the same loopback rule that UseHubOriginCheck
        // applies to WebSockets.
        services.AddCors(o => o.AddPolicy(HubOrigins.CorsPolicy, p => p.SetIsOriginAllowed(HubOrigins.IsLoopback)
            .WithMethods("GET", "POST").AllowAnyHeader()));
    }

    /// <summary>A server that starts while Redis is away keeps trying instead of failing to start.</summary>
    private static ConfigurationOptions Unfailing(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        return options;
    }

    public static void MapLudo(this IEndpointRouteBuilder routes) =>
        routes.MapHub<LudoHub>(LudoHub.Path).RequireCors(HubOrigins.CorsPolicy);
}
