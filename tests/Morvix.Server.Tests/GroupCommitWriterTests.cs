/*
 * Tests the writer that gathers ledger writes into shared batches. Callers hand WriteAsync a
 * player id and a piece of work, and await a task that ends with that work's own result or
 * exception. To make batching predictable, two tests hold the writer on a write that waits for a
 * TaskCompletionSource, queue the rest behind it and then release it; the release must come before
 * the queued tasks are awaited, or the test would hang. Balances and ledger entries then show what
 * was stored.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Tests;

public sealed class GroupCommitWriterTests
{
    /// <summary>
    /// Forty guests claim three times each at once: of the 120 claims, 40 are paid and 80 get 409.
    /// A balance of 200 is the 100 from signing up plus one daily 100.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Many_players_claiming_at_once_with_repeats_are_each_paid_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => host.SignInGuestAsync($"storm-{i}")));

        var claims = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
            host.CallAsync("get-user-daily-reward", p)))));

        Assert.Equal(40, claims.Count(c => c.StatusCode == 200));
        Assert.Equal(80, claims.Count(c => c.StatusCode == 409));
        foreach (var player in players)
        {
            Assert.Equal(200, (await host.BalanceAsync(player)).Tokens);
        }
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        Assert.Equal(40, await db.LedgerEntries.CountAsync(e => e.Category == "daily"));
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_failing_write_in_a_batch_is_undone_alone_and_one_players_writes_keep_their_order(DatabaseKind kind)
    {
        // One writer, so that both players' writes share the batch behind the held write.
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Database:PostgresWriters"] = "1" });
        var first = long.Parse((await host.SignInGuestAsync("first")).UserId);
        var second = long.Parse((await host.SignInGuestAsync("second")).UserId);
        var writer = host.Services.GetRequiredService<GroupCommitWriter>();
        var release = new TaskCompletionSource();
        // The writer is held on this write, so everything below waits and goes into the next batch together.
        var held = writer.WriteAsync(0, async (_, _) => { await release.Task; return true; });

        var credits = Enumerable.Range(1, 10).Select(i => Credit(writer, second, i, $"order:{i}")).ToList();
        // The credit is applied before the throw, so there is something to undo. The exception
        // must reach this caller and leave the other writes of the batch stored.
        var failing = writer.WriteAsync<LedgerResult>(first, async (services, c) =>
        {
            await services.GetRequiredService<LedgerService>().ApplyAsync([Operation(first, 1000, "failing")], c);
            throw new InvalidOperationException("refused after its credit");
        });
        // A refusal comes back as a result, not an exception, so the predicate marks which outcome
        // counts as success. The credit of 30 would be fine by itself, but falls with the overdraw
        // it was sent with.
        var refused = writer.WriteAsync(first, (services, c) =>
            services.GetRequiredService<LedgerService>().ApplyAsync([Operation(first, 30, "kept-back"), Operation(first, 1_000_000, "overdraw", credit: false)], c),
            r => r.Outcome == LedgerOutcome.Applied);
        // Queued behind two writes of the same player that come to nothing, this one must still go
        // through.
        var kept = Credit(writer, first, 7, "kept");
        release.SetResult();
        await held;

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Equal("refused after its credit", error.Message);
        Assert.Equal(LedgerOutcome.InsufficientFunds, (await refused).Outcome);
        Assert.Equal(LedgerOutcome.Applied, (await kept).Outcome);
        // Each credit of one player sees the balance its predecessors left: queued order, not any other.
        var remaining = new List<long>();
        foreach (var credit in credits)
        {
            remaining.Add((await credit).Entries.Single().RemainingBalance);
        }
        // Credit i adds i to the 100 from signing up, so the running balances are 101, 103, 106
        // and so on up to 155.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 100L + i * (i + 1) / 2), remaining);
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        // Neither the 1000 nor the 30 may leave an entry, which is also why the balance below is
        // 100 + 7 = 107.
        Assert.Equal(["signup:token", "kept"], await db.LedgerEntries.Where(e => e.PlayerId == first).OrderBy(e => e.Id)
            .Select(e => e.IdempotencyKey).ToListAsync());
        Assert.Equal(107, await db.Balances.Where(b => b.PlayerId == first && b.Currency == (int)CoinType.Token).Select(b => b.Amount).SingleAsync());
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Stopping_writes_every_queued_write_and_refuses_new_ones(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var playerId = long.Parse((await host.SignInGuestAsync()).UserId);
        var writer = host.Services.GetRequiredService<GroupCommitWriter>();
        var release = new TaskCompletionSource();
        // Held under the same player id as the credits that follow, so they have to wait their
        // turn behind it.
        var held = writer.WriteAsync(playerId, async (_, _) => { await release.Task; return true; });
        var queued = Enumerable.Range(1, 20).Select(i => Credit(writer, playerId, 1, $"queued:{i}")).ToList();

        var stopping = writer.StopAsync(CancellationToken.None);
        // Stopping has to wait as long as the held write is open, with 20 credits still behind it.
        Assert.False(stopping.IsCompleted);
        release.SetResult();
        await stopping;

        Assert.True(await held);
        Assert.All(await Task.WhenAll(queued), r => Assert.Equal(LedgerOutcome.Applied, r.Outcome));
        await Assert.ThrowsAsync<InvalidOperationException>(() => Credit(writer, playerId, 1, "late"));
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        // The 100 from signing up plus 20 credits of 1; the late credit added nothing.
        Assert.Equal(120, await db.Balances.Where(b => b.PlayerId == playerId && b.Currency == (int)CoinType.Token).Select(b => b.Amount).SingleAsync());
    }

    /// <summary>
    /// The key ends up as the entry's idempotency key, so the tests give each operation of a player
    /// a different one.
    /// </summary>
    private static LedgerOperation Operation(long playerId, long amount, string key, bool credit = true) =>
        new(playerId, CoinType.Token, amount, credit, "test", "Test", key);

    private static Task<LedgerResult> Credit(GroupCommitWriter writer, long playerId, long amount, string key) =>
        writer.WriteAsync(playerId, (services, c) => services.GetRequiredService<LedgerService>().ApplyAsync([Operation(playerId, amount, key)], c),
            r => r.Outcome == LedgerOutcome.Applied);
}
