/*
 * Checks the transaction list a player gets: own rows only, newest first, at most 100 of them,
 * with a fixed set of fields. The rows are posted straight to the ledger in a service scope, with
 * the clock moved before each, and then read back through the API.
 */
using System.Globalization;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Tests;

public sealed class TransactionTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Transactions_are_the_players_own_rows_newest_first_in_a_bounded_page(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        await host.FundAsync(ann, CoinType.Token, 10000);
        await using (var scope = host.CreateScope())
        {
            var ledger = scope.ServiceProvider.GetRequiredService<LedgerService>();
            for (var i = 0; i < 104; i++)
            {
                // Moving the clock gives each posting its own time, so newest first has only one
                // right order.
                host.Clock.Advance(TimeSpan.FromMilliseconds(1.5));
                await ledger.PostAsync([new LedgerOperation(long.Parse(ann.UserId), CoinType.Token, i + 1, false, "ludo-token", $"Match {i}", $"m:{i}")]);
            }
        }

        var answer = await host.CallAsync("get-user-transactions", ann);
        var rows = answer.Data.EnumerateArray().ToList();

        // Ann has 106 rows, counting sign-up and funding, so the page has to cut off the oldest.
        Assert.Equal(100, rows.Count);
        Assert.Equal(["ID", "TrxID", "Amount", "AmountType", "IsCredit", "Status", "RemainingBalance", "Category", "Description", "Date"],
            rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal("Match 103", rows[0].GetProperty("Description").GetString());
        // The text carries no time zone; these styles read it as UTC and keep it so, where the
        // default would shift it to local time.
        var dates = rows.Select(r => DateTime.ParseExact(r.GetProperty("Date").GetString()!, "yyyy-MM-dd HH:mm:ss.ffffff",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)).ToList();
        Assert.Equal(dates.OrderDescending(), dates);
        Assert.Equal(host.Clock.GetUtcNow().UtcDateTime, dates[0]);
        // The balance after the last posting is 100 from sign-up plus 10,000 funded, less 1 + 2 +
        // ... + 104 = 5460, which leaves 4640.
        Assert.Equal((104, 1, 0, 1, 4640), (rows[0].GetProperty("Amount").GetInt64(), rows[0].GetProperty("AmountType").GetInt32(),
            rows[0].GetProperty("IsCredit").GetInt32(), rows[0].GetProperty("Status").GetInt32(), rows[0].GetProperty("RemainingBalance").GetInt64()));
        Assert.Equal(["signup"], (await host.CallAsync("get-user-transactions", bob)).Data.EnumerateArray().Select(r => r.GetProperty("Category").GetString()));
    }
}
