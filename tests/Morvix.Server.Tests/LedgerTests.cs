/*
 * Checks the ledger against a started server on both database kinds: balances under parallel
 * debits, repeated operations, and operations posted as a group. A test signs in a guest, whose
 * sign-up bonus is the first token row, posts through PostAsync, and then reads balances and rows
 * in a fresh scope. LedgerAudit then compares balances with rows, so a balance changed without its
 * row, or the reverse, fails the test.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Tests;

public sealed class LedgerTests
{
    /// <summary>
    /// A bonus of 70 covers exactly ten debits of 7, so of 100 parallel debits ten apply and 90 are
    /// short of funds. Each has its own match key, so none of them counts as a repeat of another.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_debits_never_overdraw_and_every_balance_matches_its_rows(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Accounts:SignUpTokenBonus"] = "70" });
        var playerId = long.Parse((await host.SignInGuestAsync()).UserId);

        var results = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Task.Run(() =>
            PostAsync(host, new LedgerOperation(playerId, CoinType.Token, 7, false, "ludo-token", "Ludo match", $"match:{i}")))));

        Assert.Equal(10, results.Count(r => r.Outcome == LedgerOutcome.Applied));
        Assert.Equal(90, results.Count(r => r.Outcome == LedgerOutcome.InsufficientFunds));
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        Assert.Equal(0, (await db.Balances.SingleAsync(b => b.PlayerId == playerId && b.Currency == (int)CoinType.Token)).Amount);
        // Ten debits and the credit row of the sign-up bonus make 11; refused debits leave no row.
        Assert.Equal(11, await db.LedgerEntries.CountAsync(e => e.PlayerId == playerId));
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync());
        // Ten distinct steps from 63 down to 0 show that the debits ran one after another. Two
        // debits working from the same old balance would store the same remainder twice.
        var remaining = await db.LedgerEntries.Where(e => !e.IsCredit).Select(e => e.RemainingBalance).ToListAsync();
        Assert.Equal([0, 7, 14, 21, 28, 35, 42, 49, 56, 63], remaining.Order());
        // Each posting answers with its row as stored.
        var stored = await db.LedgerEntries.Where(e => !e.IsCredit).ToDictionaryAsync(e => e.Id);
        Assert.All(results.Where(r => r.Outcome == LedgerOutcome.Applied).Select(r => r.Entries.Single()), answered =>
            Assert.Equivalent(stored[answered.Id], answered, strict: true));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_operation_posted_in_parallel_is_applied_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var playerId = long.Parse(player.UserId);
        var operation = new LedgerOperation(playerId, CoinType.Coin, 50, true, "daily", "Daily reward", "daily:2026-12-22");
        // Reading zero first means the 50 coins at the end can only come from the posted
        // operation.
        Assert.Equal(0, (await host.CallAsync("get-user-balance", player)).Data.GetProperty("CoinBalance").GetInt64());

        var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => PostAsync(host, operation))));

        // One post applies, and the other 19 still succeed, answering with the row already stored.
        // That is why all twenty carry one TrxId and the balance is 50, not 1000.
        Assert.Single(results, r => r.Outcome == LedgerOutcome.Applied);
        Assert.All(results, r => Assert.True(r.Succeeded));
        Assert.Single(results.Select(r => r.Entries.Single().TrxId).Distinct());
        Assert.Equal(50, (await host.CallAsync("get-user-balance", player)).Data.GetProperty("CoinBalance").GetInt64());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Operations_posted_together_apply_all_or_none(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var playerId = long.Parse((await host.SignInGuestAsync()).UserId);
        // The credit stands before the debit, so when the debit lacks funds there is already a
        // credit in the group that must not remain. The suffixes keep the keys of the two
        // operations apart.
        LedgerOperation[] Exchange(long tokens, string key) =>
        [
            new(playerId, CoinType.Coin, tokens * 10, true, "exchange", "Exchange", key + ":credit"),
            new(playerId, CoinType.Token, tokens, false, "exchange", "Exchange", key + ":debit"),
        ];

        // From the bonus of 100 tokens the first exchange takes 60 and leaves 40, which cannot
        // cover the second 60.
        var covered = await PostAsync(host, Exchange(60, "x1"));
        var uncovered = await PostAsync(host, Exchange(60, "x2"));

        Assert.Equal(LedgerOutcome.Applied, covered.Outcome);
        Assert.Equal(LedgerOutcome.InsufficientFunds, uncovered.Outcome);
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        // The bonus, one credit and one debit make three rows; a fourth would be the credit of the
        // refused exchange.
        Assert.Equal(3, await db.LedgerEntries.CountAsync());
        Assert.Equal([40L, 600L], await db.Balances.OrderBy(b => b.Currency).Select(b => b.Amount).ToListAsync());
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync());
    }

    private static async Task<LedgerResult> PostAsync(ServerHost host, params LedgerOperation[] operations)
    {
        // Each post gets its own scope and so its own DbContext, which does not support parallel
        // use. Sharing one would break the parallel tests.
        await using var scope = host.CreateScope();
        return await scope.ServiceProvider.GetRequiredService<LedgerService>().PostAsync(operations);
    }
}
