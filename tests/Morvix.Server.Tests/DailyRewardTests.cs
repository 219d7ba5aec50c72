/*
 * Tests the daily reward through the API by moving the host's clock. One test walks through a week
 * of claims, checking status before and after each claim and at the day boundary, and then skips a
 * day. The other sends thirty claims at once and expects a single payment.
 */
using Morvix.Server.Data;

namespace Morvix.Server.Tests;

public sealed class DailyRewardTests
{
    /// <summary>
    /// The time of day at which one reward day ends and the next begins.
    /// </summary>
    private static readonly TimeSpan Boundary = new(10, 10, 12);
    /// <summary>
    /// Indexed by day - 1: day 1 pays 100 and day 7 pays 1000, 2400 in all.
    /// </summary>
    private static readonly int[] Amounts = [100, 150, 200, 250, 300, 400, 1000];

    /// <summary>
    /// Completed is the number of the day to claim next, not a count of claims: it is 1 before the
    /// first claim and 2 after it.
    /// </summary>
    private static async Task<(int Completed, bool CanClaim)> StatusAsync(ServerHost host, SignedInPlayer player)
    {
        var status = await host.CallAsync("get-user-daily-reward-status", player);
        Assert.Equal(200, status.StatusCode);
        Assert.Equal(Amounts, status.Data.GetProperty("CoinAmounts").EnumerateArray().Select(a => a.GetInt32()));
        return (status.Data.GetProperty("Completed").GetInt32(), status.Data.GetProperty("CanClaim").GetBoolean());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_week_of_claims_counts_days_to_eight_then_starts_again_and_a_missed_day_resets(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        // Starting exactly on the boundary lets a day less one second stay within the same reward
        // day, and the last second cross into the next.
        host.AdvanceToTimeOfDay(Boundary);
        var player = await host.SignInGuestAsync();
        var tokens = (await host.BalanceAsync(player)).Tokens;

        for (var day = 1; day <= 7; day++)
        {
            Assert.Equal((day, true), await StatusAsync(host, player));
            var prize = await host.CallAsync("get-user-daily-reward", player);
            Assert.Equal(200, prize.StatusCode);
            Assert.Equal((1, Amounts[day - 1]), (prize.Data.GetProperty("CoinType").GetInt32(), prize.Data.GetProperty("CoinAmount").GetInt32()));
            tokens += Amounts[day - 1];
            // After the seventh claim this is 8, a value that lasts only until the next boundary,
            // when the count returns to 1.
            Assert.Equal((day + 1, false), await StatusAsync(host, player));
            var again = await host.CallAsync("get-user-daily-reward", player);
            Assert.Equal(409, again.StatusCode);
            // One second before the boundary it is still the same reward day.
            host.Clock.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));
            Assert.Equal((day + 1, false), await StatusAsync(host, player));
            host.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(tokens, (await host.BalanceAsync(player)).Tokens);
        Assert.Equal((1, true), await StatusAsync(host, player));
        Assert.Equal(200, (await host.CallAsync("get-user-daily-reward", player)).StatusCode);

        // Day 1 was just claimed, so one day later would give (2, true). Two days leave a whole
        // reward day unclaimed, which resets the count.
        host.Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal((1, true), await StatusAsync(host, player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_claims_of_one_day_pay_exactly_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => Task.Run(() => host.CallAsync("get-user-daily-reward", player))));

        Assert.Single(answers, a => a.StatusCode == 200);
        Assert.All(answers.Where(a => a.StatusCode != 200), a => Assert.Equal(409, a.StatusCode));
        // 100 tokens from signup plus the first day's 100; a second payment would make 300.
        Assert.Equal(100 + Amounts[0], (await host.BalanceAsync(player)).Tokens);
        await using var scope = host.CreateScope();
        Assert.Equal(1, scope.ServiceProvider.GetRequiredService<MorvixDbContext>().LedgerEntries.Count(e => e.Category == "daily"));
    }
}
