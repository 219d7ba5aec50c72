/*
 * Plays Ludo matches over real hub connections against a server with seeded dice, and compares
 * what the pages see with the ledger rows. A test signs in a guest, pays for a key with KeyAsync,
 * joins a page with it, then rolls and moves. Idle turns, key expiry and refunds follow
 * host.Clock, which the tests advance by hand; the short real delays only give background work
 * time to run. Rows from RowsAsync read as source, 1 for credit or 0 for debit, and amount, newest
 * first.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;
using Morvix.Server.Ludo;

namespace Morvix.Server.Tests.Ludo;

public sealed class LudoMatchTests
{
    /// <summary>
    /// The expiry tests move the clock by this span, so it has to agree with the lifetime the
    /// server gives its keys.
    /// </summary>
    private static readonly TimeSpan KeyLifetime = TimeSpan.FromHours(2);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_key_joins_one_match_whose_win_pays_once_and_whose_loss_pays_nothing(DatabaseKind kind)
    {
        // Red wins, and its first roll is a six, so the turn stays red's while six pages roll at once.
        await using var host = await LudoMatches.StartSeededAsync(kind, LudoSimulation.Seed(redWins: true, opensWithSix: true),
            new() { ["Accounts:SignUpTokenBonus"] = "30" });
        // Ann starts with 30 tokens and no coins, so the coin key is refused with 409 for lack of
        // funds, while an unknown currency is a bad request. The token key costs 20 and leaves 10,
        // too little for a second fee.
        var ann = await host.SignInGuestAsync("ann");
        Assert.Equal(409, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "coin")))).StatusCode);
        Assert.Equal(400, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "gold")))).StatusCode);
        var key = await host.KeyAsync(ann);
        Assert.Equal(10, (await host.BalanceAsync(ann)).Tokens);
        Assert.Equal(409, (await host.CallAsync("get-ludo-game-key", ann, Economy.Body(("token_type", "token")))).StatusCode);

        // Six pages with the same key see one match, and only one of their rolls at once is taken.
        var pages = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => LudoClient.ConnectAsync(host)));
        var joins = await Task.WhenAll(pages.Select(p => p.JoinAsync(key)));
        Assert.All(joins, j => Assert.Equal(LudoColor.Red, j.Color));
        var rolls = await Task.WhenAll(pages.Select(p => p.RollAsync()));
        // The roll that is taken leaves a six waiting for its move, so the other five find no roll
        // to make.
        Assert.Single(rolls, r => r.Error is null);
        var end = await pages[0].PlayToEndAsync();
        // The other pages never act after their first roll, so they can only learn of the end from
        // what the server sends them.
        await Task.WhenAll(pages.Skip(1).Select(p => p.WaitForAsync(v => v.End != "playing")));

        Assert.Equal(("won", LudoColor.Red, 36), (end.End, end.Winner, end.Prize));
        Assert.Equal(10 + 36, (await host.BalanceAsync(ann)).Tokens);
        // Joining again after the end shows the end and plays nothing.
        await using (var late = await LudoClient.ConnectAsync(host))
        {
            Assert.Equal("won", (await late.JoinAsync(key)).Match!.End);
            Assert.NotNull((await late.RollAsync()).Error);
        }

        // Fifty coins are exactly one coin fee, so the second match starts with nothing to spare.
        await host.FundAsync(ann, CoinType.Coin, 50);
        await using var coinPage = await LudoClient.ConnectAsync(host);
        await coinPage.JoinAsync(await host.KeyAsync(ann, CoinType.Coin));
        var lost = await coinPage.PlayToEndAsync();

        Assert.Equal(("won", 0), (lost.End, lost.Prize));
        Assert.NotEqual(LudoColor.Red, lost.Winner);
        // Read from the bottom: bonus 30, fee 20, prize 36, then 50 coins granted and spent on the
        // second key. One prize row for six joined pages shows that the win was paid per match,
        // not per page.
        Assert.Equal([("ludo-coin", 0, 50), ("admin", 1, 50), ("ludo-token", 1, 36), ("ludo-token", 0, 20), ("signup", 1, 30)],
            await host.RowsAsync(ann));
        // The pages live in an array, which await using cannot cover, so they are closed here one
        // by one.
        foreach (var page in pages)
        {
            await page.DisposeAsync();
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_reopened_page_returns_to_its_match_and_a_new_key_request_meanwhile_returns_the_same_key_for_free(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, 7);
        var ann = await host.SignInGuestAsync("ann");
        var key = await host.KeyAsync(ann);
        MatchViewSnapshot before;
        await using (var page = await LudoClient.ConnectAsync(host))
        {
            var first = await page.JoinAsync(key);
            await page.RollAsync();
            // Red is also to move in the view from joining, so its Seq is passed to tell the later
            // view from that one. Waiting for red's next turn lets the computer players finish,
            // which leaves the tokens at rest before the page closes.
            var view = await page.WaitForAsync(v => v.Current == LudoColor.Red || v.End != "playing", first.Match!.Seq);
            before = new MatchViewSnapshot(view.Tokens.ToArray(), view.Phase);
        }
        // Read after the first fee is paid, so an equal balance below means the repeated key
        // request cost nothing.
        var balance = await host.BalanceAsync(ann);

        Assert.Equal(key, await host.KeyAsync(ann));
        Assert.Equal(balance, await host.BalanceAsync(ann));
        await using var reopened = await LudoClient.ConnectAsync(host);
        var joined = await reopened.JoinAsync(key);

        Assert.Equal(LudoColor.Red, joined.Color);
        Assert.Equal(before.Tokens, joined.Match!.Tokens);
        Assert.Equal("playing", joined.Match.End);
        Assert.True(joined.Match.Seats[0].Connected);
        // Another currency, or after the end, is a new match with a new fee.
        await reopened.PlayToEndAsync();
        var next = await host.KeyAsync(ann);
        Assert.NotEqual(key, next);
        // Holds whether this seed wins or loses. From the bonus of 100 the first fee leaves 80 and
        // the second 60; a win adds its 36 and gives 96, a loss adds nothing.
        Assert.Equal(balance.Tokens - 20 + (await host.RowsAsync(ann)).Where(r => r.Item2 == 1 && r.Item1 == "ludo-token").Sum(r => r.Item3),
            (await host.BalanceAsync(ann)).Tokens);
    }

    /// <summary>
    /// Every refused step is followed by a look at the match from a second page, so a refusal that
    /// still changed something would show up.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Forged_actions_and_results_are_refused_and_change_nothing(DatabaseKind kind)
    {
        // Dice that open with a six and then a smaller roll; computer players think for a minute of the test's clock.
        var seed = Enumerable.Range(1, 1000).First(s => new SeededDice(s) is var d && d.Roll() == 6 && d.Roll() < 6);
        // The clock is not advanced in this test, so the computer players never finish thinking
        // and the match stays still between the checks.
        await using var host = await LudoMatches.StartSeededAsync(kind, seed, new() { ["Ludo:ComputerThinkTime"] = "00:01:00" });
        var ann = await host.SignInGuestAsync("ann");
        var key = await host.KeyAsync(ann);
        await using var page = await LudoClient.ConnectAsync(host);

        Assert.Equal(MatchTexts.NotJoined, (await page.RollAsync()).Error);
        Assert.Equal(MatchTexts.UnknownKey, (await page.JoinAsync("not-a-key")).Error);
        var start = (await page.JoinAsync(key)).Match!;
        Assert.Equal(MatchTexts.NotNow, (await page.MoveAsync(0)).Error);
        // The hub offers no Win method, and Move cannot take a word as its token, so both calls
        // fail at the hub itself, not with an error text from the match.
        await Assert.ThrowsAsync<HubException>(() => page.InvokeAsync<object>("Win"));
        await Assert.ThrowsAsync<HubException>(() => page.InvokeAsync<object>("Move", "all"));
        var report = await host.PostApiAsync("report-ludo-result", new Dictionary<string, object> { ["key"] = key, ["result"] = "win" });
        Assert.Equal(404, report.StatusCode);
        Assert.Equal(Describe(start), await SeenAgainAsync(host, key));

        Assert.Null((await page.RollAsync()).Error);
        var rolled = await SeenAgainAsync(host, key);
        // Token 0 can be moved with this six, as the move further down shows, so these refusals
        // are due to the index alone.
        foreach (var forged in new[] { -1, 4, 9 })
        {
            Assert.Equal(MatchTexts.NotNow, (await page.MoveAsync(forged)).Error);
        }
        Assert.Equal(MatchTexts.NotNow, (await page.RollAsync()).Error);
        Assert.Equal(rolled, await SeenAgainAsync(host, key));

        // The six brings token 0 out and gives another roll. The smaller second roll moves the
        // same token and ends red's turn, so the next roll is refused as out of turn.
        Assert.Null((await page.MoveAsync(0)).Error);
        Assert.Null((await page.RollAsync()).Error);
        Assert.Null((await page.MoveAsync(0)).Error);
        Assert.Equal(MatchTexts.NotYourTurn, (await page.RollAsync()).Error);
        Assert.Equal([("ludo-token", 0, 20), ("signup", 1, 100)], await host.RowsAsync(ann));
    }

    /// <summary>The tokens, turn and phase a second page sees.</summary>
    private static async Task<string> SeenAgainAsync(ServerHost host, string key)
    {
        // Joining with the same key gives the state held by the server, not the last view the
        // acting page happened to receive.
        await using var check = await LudoClient.ConnectAsync(host);
        return Describe((await check.JoinAsync(key)).Match!);
    }

    /// <summary>
    /// Text makes the comparison one of values, where two token arrays would need comparing item by
    /// item. Seq and the seats are left out, so a page that comes or goes does not count as a
    /// change.
    /// </summary>
    private static string Describe(MatchView view) => $"{string.Join(',', view.Tokens)} {view.Current} {view.Phase} {view.Die}";

    [Theory, OnSqlite, OnPostgres]
    public async Task An_idle_seat_is_played_by_the_computer_rule_and_a_page_that_never_plays_wins_nothing(DatabaseKind kind)
    {
        // With these dice the computer rule at red wins, so only the idle rule keeps the prize back.
        var seed = LudoSimulation.Seed(redWins: true, redPlaysFirstToken: false);
        await using var host = await LudoMatches.StartSeededAsync(kind, seed, Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        await using var page = await LudoClient.ConnectAsync(host);
        await page.JoinAsync(await host.KeyAsync(ann));

        // A seat may stay idle for 20 seconds. At 19 the sum below must be zero, meaning that
        // every token is in the yard and no event has been seen; one second more brings the
        // computer's roll.
        host.Clock.Advance(TimeSpan.FromSeconds(19));
        Assert.Equal(0, page.Latest!.Tokens.Count(t => t != LudoBoard.Yard) + (page.Latest.Event is null ? 0 : 1));
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        var auto = await page.WaitForAnyAsync(v => v.Event is { Kind: "roll", Color: LudoColor.Red });
        Assert.True(auto.Event!.ByComputerRule);

        // A closed page's seat goes on being played at the same pace until the match ends.
        await page.DisposeAsync();
        var ended = await WaitUntilEndedAsync(host, ann, TimeSpan.FromSeconds(20));

        // Red did win, so the prize of 0 and the missing credit row come from the seat never
        // having been played by its page.
        Assert.Equal((MatchEnd.Won, LudoColor.Red, 0), (ended.End, ended.Game.Winner, ended.Prize));
        Assert.Equal([("ludo-token", 0, 20), ("signup", 1, 100)], await host.RowsAsync(ann));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_match_ends_when_its_key_expires_and_a_key_that_never_joined_is_refunded_once(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, 3, Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        // Sixty coins cover the coin fee of 50. Bob thus holds two keys, one per currency, and
        // joins with neither.
        await host.FundAsync(bob, CoinType.Coin, 60);
        await using var page = await LudoClient.ConnectAsync(host);
        await page.JoinAsync(await host.KeyAsync(ann));
        var unplayed = await host.KeyAsync(bob, CoinType.Coin);
        await host.KeyAsync(bob);

        host.Clock.Advance(KeyLifetime);
        var ended = await page.WaitForAsync(v => v.End != "playing");
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        // Bob's six rows are the bonus, the grant of 60, two fees and two refunds. The extra
        // minute on the clock lets the refunds fall due.
        await WaitForAsync(async () => (await host.RowsAsync(bob)).Count == 6);

        Assert.Equal(("expired", 0), (ended.End, ended.Prize));
        // Ann joined her match, so its expiry ends it without a prize and without giving the fee
        // back.
        Assert.Equal([("ludo-token", 0, 20), ("signup", 1, 100)], await host.RowsAsync(ann));
        var bobRows = await host.RowsAsync(bob);
        Assert.Equal(2, bobRows.Count(r => r.Item2 == 1 && r.Item1 is "ludo-coin" or "ludo-token"));
        Assert.Equal((60, 100), await host.BalanceAsync(bob) is var b ? ((int)b.Coins, (int)b.Tokens) : default);
        await using var late = await LudoClient.ConnectAsync(host);
        Assert.Equal(MatchTexts.ExpiredKey, (await late.JoinAsync(unplayed)).Error);
        // That nothing more is refunded can only be seen by giving the server time to do it: five
        // minutes on its clock and a moment of real time.
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        await Task.Delay(200);
        Assert.Equal(6, (await host.RowsAsync(bob)).Count);
    }

    /// <summary>
    /// Three players leave the first server in different states: Ann in the middle of a match, Bob
    /// after playing to the end, and Cat after leaving. Only Ann gets her fee back.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_match_lost_by_a_restart_is_refunded_once_at_its_keys_expiry_and_an_ended_match_never(DatabaseKind kind)
    {
        var settings = Economy.LongSessions();
        await using var first = await LudoMatches.StartSeededAsync(kind, 3, settings);
        var (ann, bob, cat) = (await first.SignInGuestAsync("ann"), await first.SignInGuestAsync("bob"), await first.SignInGuestAsync("cat"));
        var annKey = await first.KeyAsync(ann);
        await using (var page = await LudoClient.ConnectAsync(first))
        {
            Assert.Equal(LudoColor.Red, (await page.JoinAsync(annKey)).Color);
        }
        await using (var page = await LudoClient.ConnectAsync(first))
        {
            await page.JoinAsync(await first.KeyAsync(bob));
            await page.PlayToEndAsync();
        }
        await using (var page = await LudoClient.ConnectAsync(first))
        {
            await page.JoinAsync(await first.KeyAsync(cat));
            Assert.Null((await page.LeaveAsync()).Error);
        }
        // Taken before the restart and compared at the end, so any later refund to Bob or Cat
        // shows as an extra row.
        var finished = new[] { await first.RowsAsync(bob), await first.RowsAsync(cat) };

        // Ann's match is held in memory only: the new server does not know it.
        await using var second = await first.RestartAsync(LudoMatches.FastMatches(settings));
        await using (var page = await LudoClient.ConnectAsync(second))
        {
            Assert.Equal(MatchTexts.SpentKey, (await page.JoinAsync(annKey)).Error);
        }
        // The clock stops one minute short of the key's two hours, where no refund may exist yet,
        // and the next step carries it one minute past.
        second.Clock.Advance(KeyLifetime - TimeSpan.FromMinutes(1));
        await Task.Delay(200);
        Assert.Equal([("ludo-token", 0, 20), ("signup", 1, 100)], await second.RowsAsync(ann));

        second.Clock.Advance(TimeSpan.FromMinutes(2));
        await WaitForAsync(async () => (await second.RowsAsync(ann)).Count == 3);
        second.Clock.Advance(TimeSpan.FromMinutes(5));
        await Task.Delay(200);

        // The refund is a credit of the same 20 under the same source as the fee, and it is still
        // the only one after five more minutes.
        Assert.Equal([("ludo-token", 1, 20), ("ludo-token", 0, 20), ("signup", 1, 100)], await second.RowsAsync(ann));
        Assert.Equal(finished, [await second.RowsAsync(bob), await second.RowsAsync(cat)]);
        Assert.Equal([("ludo-token", 0, 20), ("signup", 1, 100)], finished[1]);
    }

    /// <summary>Moves the clock on by <paramref name="step"/> whenever nothing else happens, until the player's match is over.</summary>
    private static async Task<LudoMatch> WaitUntilEndedAsync(ServerHost host, SignedInPlayer player, TimeSpan step)
    {
        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        var playerId = long.Parse(player.UserId);
        var store = scope.ServiceProvider.GetRequiredService<IMatchStore>();
        await WaitForAsync(async () =>
        {
            host.Clock.Advance(step);
            // No unfinished match is also what a player who has not joined yet looks like, so a
            // used key is required as well. Both checks look for a token match, and SingleAsync
            // below throws unless the player has exactly one key.
            return await store.FindUnfinishedAsync(playerId, CoinType.Token, default) is null
                && await db.GameKeys.AnyAsync(k => k.PlayerId == playerId && k.UsedAt != null);
        });
        var keyId = await db.GameKeys.Where(k => k.PlayerId == playerId).Select(k => k.Id).SingleAsync();
        return (await store.GetAsync((await store.FindByKeyAsync(keyId, default))!, default))!;
    }

    /// <summary>
    /// Checks at once and then every 20 milliseconds. After 60 real seconds the cancelled delay
    /// throws, which fails the test instead of letting it hang.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!await condition())
        {
            await Task.Delay(20, timeout.Token);
        }
    }

    /// <summary>
    /// Tokens is an array, which record equality compares by reference, so tests have to compare
    /// that property and not whole snapshots.
    /// </summary>
    private sealed record MatchViewSnapshot(int[] Tokens, string Phase);
}
