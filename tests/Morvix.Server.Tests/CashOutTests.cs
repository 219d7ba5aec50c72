/*
 * Tests cash-outs from the player's request to the admin's decision. The first test sends one
 * request per row of Cases and checks answer, balance and the pending ledger row. The second
 * approves one cash-out and rejects another five times in parallel, then checks that the coins
 * came back once. Requests go through the API, while decisions call CashOutService directly in a
 * scope of the host.
 */
using Morvix.Server.Domain;
using Morvix.Server.Domain.CashOut;

namespace Morvix.Server.Tests;

public sealed class CashOutTests
{
    /// <summary>
    /// The rows sit on both sides of each limit. At 100 coins to the taka, ৳500 is 50000 coins, so
    /// 49999 fails by one coin; 200001 is one more than the test funds.
    /// </summary>
    public static IEnumerable<object[]> Cases =>
    [
        // method, account, coins, status, message (DollarSaleRate 120: $10 = 1200 taka = 120000 coins)
        [1, "ann@example.com", 120000, 200, "Success"],
        [1, "ann@example.com", 119999, 400, "Min withdrawal $10."],
        [1, "a@b.c", 120000, 400, "Please enter a valid account info."],
        [1, "123456789", 120000, 200, "Success"],
        [2, "01712345678", 50000, 200, "Success"],
        [3, "01712345678", 49999, 400, "Min withdrawal ৳500."],
        [2, "0171234567", 50000, 400, "Need 11 Digit Account Number."],
        [4, "01712345678", 50000, 400, "Please choose PayPal, bKash or Nagad."],
        [2, "01712345678", 200001, 409, "Insufficient Gems Balance."],
    ];

    [Theory, OnSqlite(nameof(Cases)), OnPostgres(nameof(Cases))]
    public async Task Cash_out_checks_the_hubs_rules_again_and_debits_into_a_pending_row(DatabaseKind kind, int method, string account,
        int coins, int status, string message)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        await host.FundAsync(player, CoinType.Coin, 200000);

        var answer = await host.CallAsync("get-cash-withdrawals", player,
            Economy.Body(("coin_amount", coins), ("method", method), ("account_info", account)));

        Assert.Equal((status, message), (answer.StatusCode, answer.StatusMessage));
        // A refusal must leave the balance untouched; an accepted PayPal request for 120000 leaves
        // 80000.
        Assert.Equal(status == 200 ? 200000 - coins : 200000, (await host.BalanceAsync(player)).Coins);
        if (status == 200)
        {
            // Transactions come newest first, so index 0 is the cash-out and not the funding
            // before it.
            var row = (await host.CallAsync("get-user-transactions", player)).Data[0];
            // Status 0 is pending and IsCredit 0 a debit: the coins leave the balance at the
            // request, before any decision.
            Assert.Equal(("getcash", 0, 0, coins), (row.GetProperty("Category").GetString(), row.GetProperty("Status").GetInt32(),
                row.GetProperty("IsCredit").GetInt32(), row.GetProperty("Amount").GetInt64()));
            var product = method switch { 1 => "PayPal", 2 => "bKash", _ => "Nagad" };
            Assert.Equal("Reward redemption by " + product, row.GetProperty("Description").GetString());
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Approval_marks_the_row_a_success_and_rejection_refunds_it_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        await host.FundAsync(player, CoinType.Coin, 100000);
        var body = Economy.Body(("coin_amount", 50000), ("method", 2), ("account_info", "01712345678<script>"));
        Assert.Equal(200, (await host.CallAsync("get-cash-withdrawals", player, body)).StatusCode);
        Assert.Equal(200, (await host.CallAsync("get-cash-withdrawals", player, body)).StatusCode);
        await using var scope = host.CreateScope();
        var cashOuts = scope.ServiceProvider.GetRequiredService<CashOutService>();
        var pending = await cashOuts.ListAsync(pendingOnly: true, 10, default);
        // The account text is kept as typed, markup included, so whatever displays it has to
        // encode it.
        Assert.Equal("01712345678<script>", pending[0].AccountInfo);

        Assert.Equal(CashOutDecision.Done, await cashOuts.ApproveAsync(pending[1].Id, default));
        // Each call gets its own scope because scoped services such as an EF Core DbContext do not
        // support parallel use.
        var rejections = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Task.Run(async () =>
        {
            await using var own = host.CreateScope();
            return await own.ServiceProvider.GetRequiredService<CashOutService>().RejectAsync(pending[0].Id, default);
        })));
        // A decision is final: the approved cash-out can no longer be rejected, and so is not
        // refunded.
        Assert.Equal(CashOutDecision.AlreadyDecided, await cashOuts.RejectAsync(pending[1].Id, default));

        Assert.Single(rejections, r => r == CashOutDecision.Done);
        // 100000 less two debits of 50000 is 0, and one refund makes 50000; a second refund would
        // show as 100000.
        Assert.Equal(50000, (await host.BalanceAsync(player)).Coins);
        var rows = (await host.CallAsync("get-user-transactions", player)).Data.EnumerateArray()
            .Where(r => r.GetProperty("Category").GetString() == "getcash")
            .Select(r => (r.GetProperty("IsCredit").GetInt32(), r.GetProperty("Status").GetInt32())).ToList();
        // Newest first, as (IsCredit, Status): the refund, then the rejected debit with status 2,
        // then the approved one with status 1.
        Assert.Equal([(1, 1), (0, 2), (0, 1)], rows);
    }
}
