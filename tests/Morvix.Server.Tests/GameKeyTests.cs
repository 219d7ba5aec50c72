using Morvix.Server.Domain;

namespace Morvix.Server.Tests;

public sealed class GameKeyTests
{
    private static Task<Envelope> ReportLudoAsync(ServerHost host, string key, string result) =>
        host.PostApiAsync("report-ludo-result", new Dictionary<string, object> { ["key"] = key, ["result"] = result });

    [Theory, OnSqlite, OnPostgres]
    public async Task Ludo_keys_need_the_minimum_debit_the_fee_and_pay_a_win_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Accounts:SignUpTokenBonus"] = "30" });
        var ann = await host.SignInGuestAsync("ann");
        Assert.Equal(409, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "coin")))).StatusCode);
        Assert.Equal(400, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "gold")))).StatusCode);

        var key = (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "token")))).Text("Key");
        Assert.Equal(10, (await host.BalanceAsync(ann)).Tokens);
        Assert.Equal(409, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "token")))).StatusCode);
        var reports = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => ReportLudoAsync(host, key, "win"))));

        Assert.Single(reports, r => r.StatusCode == 200);
        Assert.Equal(10 + 36, (await host.BalanceAsync(ann)).Tokens);
        await host.FundAsync(ann, CoinType.Coin, 50);
        var coinKey = (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "coin")))).Text("Key");
        Assert.Equal(0, (await ReportLudoAsync(host, coinKey, "loss")).Data.GetProperty("PrizeAmount").GetInt32());
        Assert.Equal(409, (await ReportLudoAsync(host, coinKey, "win")).StatusCode);
        var rows = (await host.CallAsync("get-user-transactions", ann)).Data.EnumerateArray()
            .Select(r => (r.GetProperty("Category").GetString(), r.GetProperty("IsCredit").GetInt32(), r.GetProperty("Amount").GetInt64())).ToList();
        Assert.Equal([("ludo-coin", 0, 50), ("admin", 1, 50), ("ludo-token", 1, 36), ("ludo-token", 0, 20), ("signup", 1, 30)], rows);
    }
}
