using Morvix.Server.Domain;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Servers and keys for Ludo match tests.</summary>
public static class LudoMatches
{
    /// <summary>Computer players move at once; a match starts without waiting for more people; an idle person waits for the test to move the clock.</summary>
    public static Dictionary<string, string?> FastMatches(Dictionary<string, string?>? more = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Ludo:ComputerThinkTime"] = "00:00:00",
            ["Ludo:QuickMatchWait"] = "00:00:00",
            ["Ludo:IdleTimeout"] = "00:00:20",
            ["Ludo:RefundCheckInterval"] = "00:01:00",
            ["RateLimits:SignInPermits"] = "100000",
        };
        foreach (var (key, value) in more ?? [])
        {
            settings[key] = value;
        }
        return settings;
    }

    public static Task<ServerHost> StartSeededAsync(DatabaseKind kind, int seed, Dictionary<string, string?>? settings = null) =>
        ServerHost.StartAsync(kind, FastMatches(settings), services: s => s.AddSingleton<Domain.Ludo.IDiceRoller>(new SeededDice(seed)));

    public static async Task<string> KeyAsync(this ServerHost host, SignedInPlayer player, CoinType currency = CoinType.Token)
    {
        var answer = await host.CallAsync("get-ludo-game-key", player, Economy.Body(("token_type", currency == CoinType.Token ? "token" : "coin")));
        Assert.Equal(200, answer.StatusCode);
        return answer.Text("Key");
    }

    /// <summary>The player's rows as (category, credit, amount), newest first.</summary>
    public static async Task<List<(string?, int, long)>> RowsAsync(this ServerHost host, SignedInPlayer player) =>
        (await host.CallAsync("get-user-transactions", player)).Data.EnumerateArray()
            .Select(r => (r.GetProperty("Category").GetString(), r.GetProperty("IsCredit").GetInt32(), r.GetProperty("Amount").GetInt64()))
            .ToList();
}
