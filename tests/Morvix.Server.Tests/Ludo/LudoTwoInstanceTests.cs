/*
 * Runs quick matches across two server instances that share their database and Redis, so that a
 * person on one meets a person on the other. Players sign in and connect on different instances,
 * then the test moves the first instance's clock to start the match or to make an idle step due.
 * The tests cover a whole game between two browser pages, an instance stopping in the middle of a
 * match, and the loss of Redis. Payments are counted over both players, as a step handled by both
 * instances could pay twice.
 */
using Morvix.Server.Domain.Ludo;
using Morvix.Server.Ludo;

namespace Morvix.Server.Tests.Ludo;

/// <summary>Two server instances on one PostgreSQL and one Redis: people on either meet in one match.</summary>
public sealed class LudoTwoInstanceTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Added to the idle time, this makes a step late enough for the other instance to make it: 20
    /// + 3 = 23 seconds.
    /// </summary>
    private static readonly TimeSpan TakeOver = TimeSpan.FromSeconds(3);

    [RedisTheory, PageOnPostgres]
    public async Task Two_pages_on_different_instances_meet_in_one_match_play_it_to_the_end_and_the_winner_is_paid_once(DatabaseKind kind)
    {
        // A short game keeps the browser run brief, as every roll and move goes through the pages.
        await using var servers = await TwoInstances.StartAsync(kind, LudoSimulation.ShortestWinningSeed(), LudoMatches.QuickMatches());
        var (first, second) = (servers.First, servers.Second);
        var ann = await first.SignInGuestAsync("ann");
        var bob = await second.SignInGuestAsync("bob");
        await using var annFiles = await LocalGameServer.StartLudoAsync(first, ann);
        await using var bobFiles = await LocalGameServer.StartLudoAsync(second, bob);
        await using var annChromium = await HeadlessChromium.LaunchAsync(1024, 720);
        await using var bobChromium = await HeadlessChromium.LaunchAsync(1024, 720);

        var annPage = await annChromium.OpenAsync(annFiles.LudoPageAddress(await first.KeyAsync(ann)));
        // Ann must be seated before bob opens his page, so that he joins a match already forming
        // on the other instance.
        await annPage.WaitForFunctionAsync("() => document.body.dataset.state === 'waiting'");
        var bobPage = await bobChromium.OpenAsync(bobFiles.LudoPageAddress(await second.KeyAsync(bob)));
        var errors = new List<string>();
        annPage.PageError += (_, e) => errors.Add(e.Message);
        bobPage.PageError += (_, e) => errors.Add(e.Message);
        foreach (var page in new[] { annPage, bobPage })
        {
            // Two names on both pages show that each instance passes on the seat taken through the
            // other.
            await page.WaitForFunctionAsync("() => document.querySelectorAll('#players .name').length === 2");
        }
        // The same id read through both instances proves one shared match, not two that look
        // alike.
        Assert.Equal(await first.UnfinishedMatchAsync(ann), await second.UnfinishedMatchAsync(bob));

        first.Clock.Advance(Wait);
        foreach (var page in new[] { annPage, bobPage })
        {
            await page.WaitForFunctionAsync("() => document.body.dataset.state !== 'waiting' && document.querySelectorAll('#players .name').length === 4");
        }
        // Both pages must play at the same time, since each waits for the other's turns; with
        // int.MaxValue neither stops early.
        await Task.WhenAll(LudoPages.PlayAsync(annPage, int.MaxValue), LudoPages.PlayAsync(bobPage, int.MaxValue));

        var titles = new[] { await LudoPages.TextAsync(annPage, "overlay-title"), await LudoPages.TextAsync(bobPage, "overlay-title") };
        // A computer player may win as well, so a title either names another winner or says that
        // this page's player won; the joined titles explain a failure.
        Assert.True(titles.All(t => t.EndsWith(" won") || t == "You won!"), string.Join(" | ", titles));
        var annRows = (await first.RowsAsync(ann)).Count(r => r is ("ludo-token", 1, 36));
        var bobRows = (await second.RowsAsync(bob)).Count(r => r is ("ludo-token", 1, 36));
        // Every page that claims the win must have one row of 36, and no row may exist without
        // such a page.
        Assert.Equal(titles.Count(t => t == "You won!"), annRows + bobRows);
        Assert.True(annRows + bobRows <= 1);
        // Ties the payment to the right person: ann has the row exactly when her own page shows
        // the win.
        Assert.Equal(titles[0] == "You won!" ? 1 : 0, annRows);
        Assert.Empty(errors);
    }

    [RedisTheory, OnPostgres]
    public async Task A_match_goes_on_when_its_instance_stops_and_the_page_returns_to_its_seat_through_the_other(DatabaseKind kind)
    {
        var seed = LudoSimulation.Seed(redWins: true, opensWithSix: true);
        await using var servers = await TwoInstances.StartAsync(kind, seed, LudoMatches.QuickMatches());
        var (first, second) = (servers.First, servers.Second);
        var ann = await second.SignInGuestAsync("ann");
        var bob = await first.SignInGuestAsync("bob");
        // This key is issued by the instance that is stopped later, and must still open the seat
        // through the other one.
        var annKey = await second.KeyAsync(ann);
        var annPage = await LudoClient.ConnectAsync(second);
        await using var bobPage = await LudoClient.ConnectAsync(first);
        // Ann's instance starts the match and holds its timers.
        Assert.Equal(LudoColor.Red, (await annPage.JoinAsync(annKey)).Color);
        Assert.Equal(LudoColor.Green, (await bobPage.JoinAsync(await first.KeyAsync(bob))).Color);
        first.Clock.Advance(Wait);
        var started = await bobPage.WaitForAsync(v => v.Phase == "rolling");
        Assert.Equal(LudoColor.Red, started.Current);

        // The page goes before its server, so that red is left to the idle rule while bob stays
        // connected to the first instance.
        await annPage.DisposeAsync();
        await servers.StopSecondAsync();

        // Red's idle roll is made by the instance left, after the step was late long enough to be taken over.
        first.Clock.Advance(Idle + TakeOver);
        var rolled = await bobPage.WaitForAsync(v => v.Event is { Kind: "roll", Color: LudoColor.Red });
        Assert.True(rolled.Event!.ByComputerRule);

        await using var annBack = await LudoClient.ConnectAsync(first);
        // The first instance never held this connection; it finds the seat by the key alone.
        var back = await annBack.JoinAsync(annKey);
        Assert.Equal(LudoColor.Red, back.Color);
        // Equal tokens at the same point of the sequence show that the state outlived the stopped
        // instance.
        Assert.Equal((await bobPage.WaitForAsync(v => v.Seq >= back.Match!.Seq)).Tokens, back.Match!.Tokens);

        // Played together because the clock stands still: either player alone would wait for the
        // other's turn without end.
        var ends = await Task.WhenAll(annBack.PlayToEndAsync(), bobPage.PlayToEndAsync());
        Assert.All(ends, e => Assert.Equal("won", e.End));
        var winner = ends[0].Winner!.Value;
        var paid = (await first.RowsAsync(ann)).Count(r => r is ("ludo-token", 1, 36)) + (await first.RowsAsync(bob)).Count(r => r is ("ludo-token", 1, 36));
        // One payment when a person's colour won, none when yellow or blue did, as those are
        // computer players.
        Assert.Equal(winner is LudoColor.Red or LudoColor.Green ? 1 : 0, paid);
        Assert.Null(await first.UnfinishedMatchAsync(ann));
    }

    [RedisTheory, OnPostgres]
    public async Task With_Redis_gone_a_connected_page_is_told_the_server_is_busy_instead_of_a_failed_call(DatabaseKind kind)
    {
        await using var servers = await TwoInstances.StartAsync(kind, 5, LudoMatches.QuickMatches());
        var ann = await servers.First.SignInGuestAsync("ann");
        var key = await servers.First.KeyAsync(ann);
        await using var page = await LudoClient.ConnectAsync(servers.Second);
        // The join succeeds first, so the errors below come from the loss of Redis and not from
        // the key or the connection.
        Assert.Equal(LudoColor.Red, (await page.JoinAsync(key)).Color);

        await servers.StopRedisAsync();
        // The call itself still completes over the open connection and carries the error in its
        // answer; joining again does the same.
        Assert.Equal(MatchTexts.Busy, (await page.RollAsync()).Error);
        Assert.Equal(MatchTexts.Busy, (await page.JoinAsync(key)).Error);
    }
}
