using System.Security.Cryptography;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// Two server instances as a proxy would have them: one PostgreSQL database, one Redis, one signing key,
/// and here one test clock and one set of dice, so a step of the test's time moves both.
/// </summary>
public sealed class TwoInstances : IAsyncDisposable
{
    private readonly RedisServer redis;
    private ServerHost? second;

    private TwoInstances(RedisServer redis, ServerHost first, ServerHost second)
    {
        this.redis = redis;
        First = first;
        this.second = second;
    }

    public ServerHost First { get; }
    public ServerHost Second => second ?? throw new InvalidOperationException("The second instance was stopped.");

    public static async Task<TwoInstances> StartAsync(DatabaseKind kind, int seed, Dictionary<string, string?> settings)
    {
        if (kind != DatabaseKind.Postgres)
        {
            throw new ArgumentException("Several instances share one PostgreSQL database.", nameof(kind));
        }
        var redis = await RedisServer.StartAsync();
        settings = new Dictionary<string, string?>(settings)
        {
            ["Redis:Configuration"] = redis.Configuration,
            ["Auth:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
        };
        var dice = new SeededDice(seed);
        var first = await ServerHost.StartAsync(DatabaseKind.Postgres, LudoMatches.FastMatches(settings),
            services: s => s.AddSingleton<IDiceRoller>(dice));
        var second = await ServerHost.StartAsync(DatabaseKind.Postgres, LudoMatches.FastMatches(settings),
            services: s => s.AddSingleton<IDiceRoller>(dice), sharedDatabase: first.Database, sharedClock: first.Clock);
        return new TwoInstances(redis, first, second);
    }

    /// <summary>Stops the second instance, its timers and its connections with it.</summary>
    public async Task StopSecondAsync()
    {
        if (second is not null)
        {
            await second.DisposeAsync();
            second = null;
        }
    }

    /// <summary>Kills the Redis server, as a crash would.</summary>
    public ValueTask StopRedisAsync() => redis.DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        await StopSecondAsync();
        await First.DisposeAsync();
        await redis.DisposeAsync();
    }
}
