/*
 * Runs currency exchanges in both directions for a freshly funded player and compares the answer
 * with the balances before and after; a refused exchange must leave both balances as they were.
 */
using Morvix.Server.Domain;

namespace Morvix.Server.Tests;

public sealed class ExchangeTests
{
    /// <summary>
    /// Currency 1 is tokens and 2 is coins. The credited amounts fit 100 tokens to a coin less 2
    /// percent, rounded down: 99999 tokens come to 979.99, so 979 coins. The refusals are one below
    /// each minimum (50000 tokens, 500 coins), the same currency twice, an unaccepted currency 3,
    /// and more coins than the player holds.
    /// </summary>
    public static IEnumerable<object[]> Cases =>
    [
        // from, to, amount, status, credited
        [1, 2, 50000, 200, 490],
        [1, 2, 99999, 200, 979],
        [2, 1, 500, 200, 49000],
        [2, 1, 501, 200, 49098],
        [1, 2, 49999, 400, 0],
        [2, 1, 499, 400, 0],
        [1, 1, 60000, 400, 0],
        [2, 3, 600, 400, 0],
        [2, 1, 2000, 409, 0],
    ];

    [Theory, OnSqlite(nameof(Cases)), OnPostgres(nameof(Cases))]
    public async Task Exchange_pays_the_hubs_estimate_and_checks_minimums_currencies_and_balance(DatabaseKind kind, int from, int to,
        int amount, int status, int credited)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        await host.FundAsync(player, CoinType.Token, 100000);
        await host.FundAsync(player, CoinType.Coin, 1000);
        var before = await host.BalanceAsync(player);

        var answer = await host.CallAsync("exchange-user-coins", player,
            Economy.Body(("coin_amount", amount), ("from_coin", from), ("to_coin", to)));

        Assert.Equal(status, answer.StatusCode);
        var after = await host.BalanceAsync(player);
        if (status != 200)
        {
            Assert.Equal(before, after);
            return;
        }
        Assert.Equal((to, credited), (answer.Data.GetProperty("CoinType").GetInt32(), answer.Data.GetProperty("CoinAmount").GetInt32()));
        var expected = from == 1 ? (before.Tokens - amount, before.Coins + credited) : (before.Tokens + credited, before.Coins - amount);
        Assert.Equal(expected, after);
    }
}
