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

    /// <summary>Like <see cref="FastMatches"/>, but a new match waits eight seconds of the test's clock for more people.</summary>
    public static Dictionary<string, string?> QuickMatches() => FastMatches(Economy.LongSessions(new() { ["Ludo:QuickMatchWait"] = "00:00:08" }));

    public static Task<ServerHost> StartSeededAsync(DatabaseKind kind, int seed, Dictionary<string, string?>? settings = null) =>
        ServerHost.StartAsync(kind, FastMatches(settings), services: s => s.AddSingleton<Domain.Ludo.IDiceRoller>(new SeededDice(seed)));

    public static async Task<string> KeyAsync(this ServerHost host, SignedInPlayer player, CoinType currency = CoinType.Token)
    {
        var answer = await host.CallAsync("get-ludo-game-key", player, Economy.Body(("token_type", currency == CoinType.Token ? "token" : "coin")));
        Assert.Equal(200, answer.StatusCode);
        return answer.Text("Key");
    }

    /// <summary>The id of the player's match of this currency that has not ended.</summary>
    public static Task<string?> UnfinishedMatchAsync(this ServerHost host, SignedInPlayer player, CoinType currency = CoinType.Token) =>
        host.Services.GetRequiredService<Morvix.Server.Ludo.IMatchStore>().FindUnfinishedAsync(long.Parse(player.UserId), currency, default);

    /// <summary>The player's name as the server keeps it.</summary>
    public static async Task<string> NameAsync(this ServerHost host, SignedInPlayer player)
    {
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<Morvix.Server.Data.MorvixDbContext>();
        return (await db.Players.FindAsync(long.Parse(player.UserId)))!.Name;
    }

    /// <summary>The player's rows as (category, credit, amount), newest first.</summary>
    public static async Task<List<(string?, int, long)>> RowsAsync(this ServerHost host, SignedInPlayer player) =>
        (await host.CallAsync("get-user-transactions", player)).Data.EnumerateArray()
            .Select(r => (r.GetProperty("Category").GetString(), r.GetProperty("IsCredit").GetInt32(), r.GetProperty("Amount").GetInt64()))
            .ToList();
}
