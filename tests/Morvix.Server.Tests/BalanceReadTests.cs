/*
 * Checks that balance reads which share a query still return the right player's amount and include
 * credits posted before them, by crediting twelve players different amounts over three rounds and
 * reading each balance four times in parallel after each round.
 */
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Tests;

public sealed class BalanceReadTests
{
    // Two readers, far fewer than the requests, so most reads share a query with other players' reads.
    [Theory, OnSqlite, OnPostgres]
    public async Task Balances_read_at_once_each_answer_their_own_player_and_see_every_earlier_credit(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Database:PostgresBalanceReaders"] = "2" });
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => host.SignInGuestAsync($"reader-{i}")));
        var start = (await host.BalanceAsync(players[0])).Tokens;

        for (var round = 1; round <= 3; round++)
        {
            await using (var scope = host.CreateScope())
            {
                var ledger = scope.ServiceProvider.GetRequiredService<LedgerService>();
                for (var i = 0; i < players.Length; i++)
                {
                    // Player i gets i + 1 tokens, so swapped answers show up as wrong amounts; the
                    // round in the last argument keeps the postings distinct.
                    await ledger.PostAsync([new LedgerOperation(long.Parse(players[i].UserId), CoinType.Token, i + 1, true,
                        "test", "Test", $"read:{round}")]);
                }
            }

            var balances = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 4).Select(_ => Task.Run(() => host.BalanceAsync(p)))));

            // WhenAll keeps request order, so answers line up with players: index 2 after round 3
            // expects start + 9, four times.
            Assert.Equal(players.SelectMany((_, i) => Enumerable.Repeat(start + round * (i + 1L), 4)), balances.Select(b => b.Tokens));
        }
    }
}
