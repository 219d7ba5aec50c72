using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Moves money and time the way the economy tests need it.</summary>
public static class Economy
{
    /// <summary>Settings for tests that move the clock by days: access tokens outlive the jumps.</summary>
    public static Dictionary<string, string?> LongSessions(Dictionary<string, string?>? more = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Auth:AccessTokenLifetime"] = "400.00:00:00",
            ["Auth:RefreshTokenLifetime"] = "400.00:00:00",
        };
        foreach (var (key, value) in more ?? [])
        {
            settings[key] = value;
        }
        return settings;
    }

    /// <summary>Credits a balance through the ledger, as the admin's adjustment does.</summary>
    public static async Task FundAsync(this ServerHost host, SignedInPlayer player, CoinType currency, long amount)
    {
        await using var scope = host.CreateScope();
        var result = await scope.ServiceProvider.GetRequiredService<LedgerService>().PostAsync(
            [new LedgerOperation(long.Parse(player.UserId), currency, amount, true, "admin", "Test funds", "test:" + Guid.NewGuid())]);
        Assert.Equal(LedgerOutcome.Applied, result.Outcome);
    }

    public static async Task<(long Tokens, long Coins)> BalanceAsync(this ServerHost host, SignedInPlayer player)
    {
        var answer = await host.CallAsync("get-user-balance", player);
        return (answer.Data.GetProperty("TokenBalance").GetInt64(), answer.Data.GetProperty("CoinBalance").GetInt64());
    }

    /// <summary>Moves the clock forward to the next instant with this UTC time of day.</summary>
    public static void AdvanceToTimeOfDay(this ServerHost host, TimeSpan timeOfDay)
    {
        var now = host.Clock.GetUtcNow();
        var target = new DateTimeOffset(now.UtcDateTime.Date + timeOfDay, TimeSpan.Zero);
        if (target <= now)
        {
            target = target.AddDays(1);
        }
        host.Clock.Advance(target - now);
    }

    public static Dictionary<string, object> Body(params (string Key, object Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);
}
