using Microsoft.Extensions.DependencyInjection.Extensions;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>The server-run Ludo matches: rules, runner, store, real-time hub and refunds.</summary>
public static class LudoRegistration
{
    public static void AddLudo(this IServiceCollection services, IConfiguration config)
    {
        services.AddOptions<LudoOptions>().Bind(config.GetSection(LudoOptions.Section))
            .Validate(o => o.ComputerThinkTime >= TimeSpan.Zero && o.QuickMatchWait >= TimeSpan.Zero && o.IdleTimeout > TimeSpan.Zero && o.RefundCheckInterval > TimeSpan.Zero
                    && o.PayoutRetryDelay > TimeSpan.Zero,
                "Ludo needs a think time and a quick match wait of zero or more and positive timeouts and intervals.")
            .ValidateOnStart();
        services.TryAddSingleton<IDiceRoller, CryptoDice>();
        services.TryAddSingleton<IMatchStore, InMemoryMatchStore>();
        services.AddSingleton<IMatchNotifier, HubMatchNotifier>();
        services.AddSingleton<MatchTimers>();
        services.AddSingleton<MatchRunner>();
        services.AddSingleton<LudoKeyText>();
        services.AddScoped<LudoKeys>();
        services.AddScoped<LudoRefunds>();
        services.AddHostedService<LudoRefundJob>();
        services.AddSignalR();
        services.AddCors(o => o.AddPolicy(HubOrigins.CorsPolicy, p => p.SetIsOriginAllowed(HubOrigins.IsLoopback)
            .WithMethods("GET", "POST").AllowAnyHeader()));
    }

    public static void MapLudo(this IEndpointRouteBuilder routes) =>
        routes.MapHub<LudoHub>(LudoHub.Path).RequireCors(HubOrigins.CorsPolicy);
}
