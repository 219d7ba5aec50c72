/*
 * Binds the settings of the reward and wallet features and registers their services, the
 * leaderboard job and the CORS policy for game reports. Daily rewards, tasks and leaderboards are
 * validated when the host starts, so a bad value stops the start instead of failing a player's
 * request.
 */
using Morvix.Server.Domain.CashOut;
using Morvix.Server.Domain.Daily;
using Morvix.Server.Domain.Exchange;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Leaderboards;
using Morvix.Server.Domain.MathRounds;
using Morvix.Server.Domain.Redeem;
using Morvix.Server.Domain.Referrals;
using Morvix.Server.Domain.Tasks;
using Morvix.Server.Games;

namespace Morvix.Server;

/// <summary>The services and settings of the rewards and the wallet.</summary>
public static class EconomyRegistration
{
    /// <summary>
    /// The web games call the server from the hub's local game server, another origin; only
    /// loopback origins, where the hub serves them, may.
    /// </summary>
    public const string GameReportsCors = "game-reports";

    public static void AddEconomy(this IServiceCollection services, IConfiguration config)
    {
        services.AddOptions<DailyRewardOptions>().Bind(config.GetSection(DailyRewardOptions.Section))
            .Validate(o => o.Amounts.Length == DailyRewardOptions.Days && o.Amounts.All(a => a > 0),
                "DailyReward:Amounts needs seven positive amounts.")
            .ValidateOnStart();
        // Claims are matched by task id and period, so two tasks sharing an id would share their
        // claims. Ids are compared by exact case, and an empty list passes.
        services.AddOptions<TaskOptions>().Bind(config.GetSection(TaskOptions.Section))
            .Validate(o => o.List.All(t => t.Goal > 0 && t.Reward > 0 && t.Id.Length is > 0 and <= 40)
                    && o.List.Select(t => t.Id).Distinct().Count() == o.List.Count,
                "Tasks:List needs distinct ids of at most 40 characters, positive goals and rewards.")
            .ValidateOnStart();
        // Prize keys are positions written as text: "1" passes, while "0" or "first" stops the
        // start.
        services.AddOptions<LeaderboardOptions>().Bind(config.GetSection(LeaderboardOptions.Section))
            .Validate(o => o.PeriodLength > TimeSpan.Zero && o.Prizes.Keys.All(k => int.TryParse(k, out var n) && n > 0),
                "Leaderboard needs a positive PeriodLength and prize positions 1, 2, ...")
            .ValidateOnStart();
        // These three are bound without validation. A missing section keeps the defaults, such as
        // 100 for RedeemOptions.AttemptsPerHour.
        services.Configure<GameKeyOptions>(config.GetSection(GameKeyOptions.Section));
        services.Configure<RedeemOptions>(config.GetSection(RedeemOptions.Section));
        services.Configure<MathRoundOptions>(config.GetSection(MathRoundOptions.Section));

        // Services such as TaskService and RedeemService hold a MorvixDbContext, which must not be
        // shared by parallel requests, so they are scoped and not singletons.
        services.AddScoped<DailyRewardService>();
        services.AddScoped<TaskService>();
        services.AddScoped<ExchangeService>();
        services.AddScoped<CashOutService>();
        services.AddScoped<RedeemService>();
        services.AddScoped<RedeemAttemptLimiter>();
        // Must stay a singleton: its semaphore and its memory of full keys work only when the
        // scoped limiters of all requests share one gate.
        services.AddSingleton<RedeemAttemptGate>();
        services.AddScoped<ReferralService>();
        services.AddScoped<LeaderboardService>();
        services.AddScoped<LeaderboardCloser>();
        services.AddScoped<GameKeyService>();
        services.AddScoped<MathRoundService>();
        services.AddScoped<MathAnswerStore>();
        services.AddSingleton<MathAnswerQueue>();
        services.AddSingleton<MathAnswerResumer>();
        services.AddSingleton<MathAnswerDesk>();
        services.AddSingleton<MathRoundCache>();
        services.AddSingleton<MathPeriodCache>();
        services.AddHostedService<LeaderboardCloseJob>();
        // This only defines the policy; an endpoint has to ask for it by name. Content-Type is
        // allowed because a browser sending JSON from another origin asks for that header in its
        // preflight.
        services.AddCors(o => o.AddPolicy(GameReportsCors,
            p => p.SetIsOriginAllowed(LoopbackOrigin.IsLoopback).WithMethods("POST").WithHeaders("Content-Type")));
    }
}
