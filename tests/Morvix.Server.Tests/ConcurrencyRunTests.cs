/*
 * Puts the economy under parallel load and then audits the database. Setup runs on one thread: it
 * signs in and funds the players, links referrals, creates redeem codes and draws each player's
 * plan from the seeded generator. One task per player then sends its steps in order, through
 * Request and LudoClient, while the admin task decides cash-outs; answers and match results are
 * gathered in concurrent bags. Once both sides have stopped, ledger rows are counted against
 * claims, codes, keys, withdrawals and those bags. Mismatches are collected in a list, so one run
 * reports them together.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.CashOut;
using Morvix.Server.Domain.Ledger;
using Morvix.Server.Domain.Redeem;
using Xunit.Abstractions;

namespace Morvix.Server.Tests;

/// <summary>
/// Dozens of clients at once, each following a plan drawn from a fixed seed (MORVIX_CONCURRENCY_SEED
/// replays another), sending some requests twice at the same moment, while an admin decides cash-outs.
/// Afterwards the books must balance and nothing may have been used twice.
/// </summary>
public sealed class ConcurrencyRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// 40 players with 16 steps make 640 steps; about a third are sent twice, which gives roughly
    /// 850 requests.
    /// </summary>
    private const int Players = 40;
    private const int ActionsPerPlayer = 16;

    /// <summary>
    /// Plans cast random.Next(7) to this enum, so a new member is not drawn until that 7 is raised,
    /// and reordering members changes what a seed replays.
    /// </summary>
    private enum Action { DailyClaim, TaskClaim, ExchangeTokens, ExchangeCoins, CashOut, Redeem, Ludo }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_clients_with_duplicated_requests_leave_balanced_books_and_nothing_used_twice(DatabaseKind kind)
    {
        // An unset or unparsable variable falls back to the fixed seed.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("MORVIX_CONCURRENCY_SEED"), out var s) ? s : 20261223;
        // The seed brings back the same plans and funding, but not the same interleaving of
        // threads.
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions(LudoMatches.FastMatches()));
        var players = new List<SignedInPlayer>();
        for (var i = 0; i < Players; i++)
        {
            var player = await host.SignInGuestAsync($"client-{i}");
            await host.FundAsync(player, CoinType.Token, random.Next(40000, 160000));
            await host.FundAsync(player, CoinType.Coin, random.Next(0, 120000));
            players.Add(player);
        }
        // Every third player was referred by the one before, so Refer tasks finish.
        for (var i = 1; i < Players; i += 3)
        {
            var code = (await host.CallAsync("get-user-details", players[i - 1])).Text("ReferCode");
            Assert.Equal(200, (await host.CallAsync("set-referrer-code", players[i], Economy.Body(("referrer_code", code)))).StatusCode);
        }
        var codes = new List<(string Text, int Uses)>();
        await using (var scope = host.CreateScope())
        {
            var redeem = scope.ServiceProvider.GetRequiredService<RedeemService>();
            for (var i = 0; i < 6; i++)
            {
                // The upper bound is exclusive, so a code allows 1 to 7 uses. With about 90 redeem
                // steps spread over six codes, the limits are likely to be reached and contested.
                var uses = random.Next(1, 8);
                codes.Add(((await redeem.CreateAsync(CoinType.Token, 777, uses, TimeSpan.FromDays(1), "run", default)).Text, uses));
            }
        }
        // The ToList calls make every draw happen here, in order, on one thread. Left lazy, the
        // draws would run inside the parallel tasks, where Random is not thread-safe and the seed
        // would no longer fix the plans.
        var plans = players.Select(p => (Player: p, Steps: Enumerable.Range(0, ActionsPerPlayer)
            .Select(_ => (Action: (Action)random.Next(7), Twice: random.Next(3) == 0, Pick: random.Next(1000), Win: random.Next(2) == 0))
            .ToList())).ToList();

        var answers = new System.Collections.Concurrent.ConcurrentBag<(string Endpoint, int Status)>();
        var ludoEnds = new System.Collections.Concurrent.ConcurrentBag<(string Key, int Prize)>();
        using var stop = new CancellationTokenSource();
        var admin = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A new scope for each pass gives a fresh database context, so entities tracked in
                // an earlier pass are not reused.
                await using var scope = host.CreateScope();
                var cashOuts = scope.ServiceProvider.GetRequiredService<CashOutService>();
                foreach (var w in await cashOuts.ListAsync(pendingOnly: true, 5, default))
                {
                    // Even ids are approved and odd ones rejected, so both outcomes occur while
                    // clients keep changing the same balances.
                    _ = w.Id % 2 == 0 ? await cashOuts.ApproveAsync(w.Id, default) : await cashOuts.RejectAsync(w.Id, default);
                }
                await Task.Delay(5);
            }
        });
        await Task.WhenAll(plans.Select(plan => Task.Run(async () =>
        {
            foreach (var step in plan.Steps)
            {
                var (endpoint, body) = Request(step.Action, step.Pick, codes);
                // Both copies carry the same body and player and start together; the next step
                // waits for both answers.
                var copies = await Task.WhenAll(Enumerable.Range(0, step.Twice ? 2 : 1).Select(_ => host.CallAsync(endpoint, plan.Player, body)));
                foreach (var copy in copies)
                {
                    answers.Add((endpoint, copy.StatusCode));
                }
                // A Ludo step may be refused, for instance when the fee cannot be paid, and then
                // there is no match to play.
                if (step.Action == Action.Ludo && copies.FirstOrDefault(c => c.StatusCode == 200) is { } keyAnswer)
                {
                    // Pages joining twice at once see one match; one of them plays it to its end.
                    var pages = await Task.WhenAll(Enumerable.Range(0, step.Twice ? 2 : 1).Select(_ => LudoClient.ConnectAsync(host)));
                    await Task.WhenAll(pages.Select(p => p.JoinAsync(keyAnswer.Text("Key"))));
                    var end = await pages[0].PlayToEndAsync();
                    // Recorded once per step even when two pages joined, because the audit expects
                    // one win row per match won.
                    ludoEnds.Add((keyAnswer.Text("Key"), end.Prize));
                    foreach (var page in pages)
                    {
                        await page.DisposeAsync();
                    }
                }
            }
        })));
        // The admin stops only after the clients finish, and awaiting it lets its last pass end,
        // so nothing is written during the audit. It also surfaces an exception thrown in that
        // task.
        await stop.CancelAsync();
        await admin;

        // Printed before the assertion, so that the cause of a 500 is in the output when the test
        // fails.
        foreach (var line in host.Logs.Lines.Where(l => l.Contains("API handler failed", StringComparison.Ordinal)).Take(3))
        {
            output.WriteLine(line);
        }
        // Every request is well formed: a 400 or 401 here means bodies or sessions got mixed up.
        Assert.DoesNotContain(answers, a => a.Status is 400 or 401 or 500);
        output.WriteLine(string.Join(", ", answers.GroupBy(a => a).OrderBy(g => g.Key).Select(g => $"{g.Key.Endpoint} {g.Key.Status}: {g.Count()}")));
        await using var check = host.CreateScope();
        var db = check.ServiceProvider.GetRequiredService<MorvixDbContext>();
        var violations = new List<string>();
        violations.AddRange((await check.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync())
            .Select(m => $"player {m.PlayerId} currency {m.Currency}: balance {m.Balance}, rows {m.RowSum}"));
        violations.AddRange(await db.Balances.Where(b => b.Amount < 0).Select(b => $"player {b.PlayerId} below zero").ToListAsync());
        violations.AddRange(await db.LedgerEntries.Where(e => !e.IsCredit).Where(e => e.RemainingBalance < 0).Select(e => $"row {e.Id} below zero").ToListAsync());
        var dailyRows = await db.LedgerEntries.CountAsync(e => e.Category == "daily");
        // Rows, successful answers and stored claims must agree. The clock is not advanced here,
        // so more rows than players would mean that someone was paid twice.
        if (dailyRows != answers.Count(a => a.Endpoint == "get-user-daily-reward" && a.Status == 200) || dailyRows > Players
            || dailyRows != await db.DailyClaims.CountAsync())
        {
            violations.Add($"{dailyRows} daily rows for {await db.DailyClaims.CountAsync()} claims");
        }
        var taskRows = await db.LedgerEntries.CountAsync(e => e.Category == "task");
        if (taskRows != await db.TaskClaims.CountAsync() || taskRows != answers.Count(a => a.Endpoint == "get-user-tasks" && a.Status == 200))
        {
            violations.Add($"{taskRows} task rows for {await db.TaskClaims.CountAsync()} task claims");
        }
        foreach (var code in await db.RedeemCodes.AsNoTracking().ToListAsync())
        {
            var uses = await db.RedeemUses.CountAsync(u => u.CodeId == code.Id);
            // The key names the code and not the player, so it is shared by the rows of everyone
            // who redeemed that code, and their number must equal its uses.
            var rows = await db.LedgerEntries.CountAsync(e => e.IdempotencyKey == $"redeem:{code.Id}");
            if (code.Uses > code.MaxUses || uses != code.Uses || rows != uses)
            {
                violations.Add($"code {code.Id}: {code.Uses} of {code.MaxUses}, {uses} uses, {rows} rows");
            }
        }
        var wins = await db.LedgerEntries.Where(e => e.IdempotencyKey.EndsWith(":win")).CountAsync();
        // A match won must have exactly one row whose key ends in ":win"; a duplicate or a lost
        // payment makes the counts differ.
        if (wins != ludoEnds.Count(e => e.Prize > 0))
        {
            violations.Add($"{wins} Ludo wins paid for {ludoEnds.Count(e => e.Prize > 0)} matches won");
        }
        var fees = await db.LedgerEntries.Where(e => e.IdempotencyKey.EndsWith(":fee")).CountAsync();
        // One fee per game key shows that a doubled request was not charged without getting a key,
        // and a win without a fee behind it would be money from nowhere.
        if (fees != await db.GameKeys.CountAsync() || wins > fees)
        {
            violations.Add($"{fees} Ludo fees for {await db.GameKeys.CountAsync()} keys, {wins} wins");
        }
        var withdrawals = await db.Withdrawals.CountAsync();
        var refunds = await db.LedgerEntries.CountAsync(e => e.IdempotencyKey.EndsWith(":refund"));
        // Each cash-out needs one debit, and each rejected one a single refund; pending and
        // approved ones must have none.
        if (withdrawals != await db.LedgerEntries.CountAsync(e => e.Category == "getcash" && !e.IsCredit)
            || refunds != await db.Withdrawals.CountAsync(w => w.Status == (int)LedgerStatus.Failed))
        {
            violations.Add($"{withdrawals} cash-outs, {refunds} refunds");
        }
        output.WriteLine($"{answers.Count} requests, {ludoEnds.Count} Ludo matches, {await db.LedgerEntries.CountAsync()} rows, {violations.Count} violations");
        Assert.Empty(violations);
    }

    /// <summary>
    /// Turns a pick from 0 to 999 into a valid body, since the test treats a 400 as an error.
    /// Cash-outs start at the 50000 minimum and reach 69980, method is 2 or 3, and D4 pads 42 to
    /// 0042 so that the account keeps its 11 digits. Refusals for lack of funds remain possible.
    /// </summary>
    private static (string Endpoint, Dictionary<string, object> Body) Request(Action action, int pick, List<(string Text, int Uses)> codes) => action switch
    {
        Action.DailyClaim => ("get-user-daily-reward", []),
        Action.TaskClaim => ("get-user-tasks", []),
        Action.ExchangeTokens => ("exchange-user-coins", Economy.Body(("coin_amount", 50000 + pick * 10), ("from_coin", 1), ("to_coin", 2))),
        Action.ExchangeCoins => ("exchange-user-coins", Economy.Body(("coin_amount", 500 + pick), ("from_coin", 2), ("to_coin", 1))),
        Action.CashOut => ("get-cash-withdrawals", Economy.Body(("coin_amount", 50000 + pick * 20), ("method", 2 + pick % 2), ("account_info", "0171234" + pick.ToString("D4")))),
        Action.Redeem => ("get-redeem-code-reward", Economy.Body(("code", codes[pick % codes.Count].Text))),
        _ => ("get-ludo-game-key", Economy.Body(("token_type", pick % 2 == 0 ? "token" : "coin"))),
    };
}
