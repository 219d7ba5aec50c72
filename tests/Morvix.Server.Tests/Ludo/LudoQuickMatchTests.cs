/*
 * Plays quick matches through real client connections against one started host, once per database
 * kind. Each test signs in guests, fetches a key per player and joins with it; the order of
 * joining decides the colour, Red first and Green next. Time moves only when the test advances the
 * host's clock, by the wait to start a forming match or by the idle time to have a seat played
 * for. Changes reach the pages as pushed views, so a test waits for a view that meets a condition
 * before it asserts. Matches and payments are then checked through the host's store and rows.
 */
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;
using Morvix.Server.Ludo;

namespace Morvix.Server.Tests.Ludo;

/// <summary>Quick matches between people over real connections; the wait and the idle timeout run on the test's clock.</summary>
public sealed class LudoQuickMatchTests
{
    /// <summary>
    /// Must equal the 8.0 seconds that the first person to join is shown; advancing by this much
    /// starts a match that still has free seats.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(8);
    /// <summary>
    /// How long a seat may leave its roll or move undone before the step is made for it.
    /// </summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(20);

    [Theory, OnSqlite, OnPostgres]
    public async Task People_of_one_currency_share_a_match_of_up_to_four_and_computer_players_fill_the_seats_left_after_the_wait(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, 3, LudoMatches.QuickMatches());
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        var cat = await host.SignInGuestAsync("cat");
        await host.FundAsync(cat, CoinType.Coin, 50);
        await using var annPage = await LudoClient.ConnectAsync(host);
        await using var bobPage = await LudoClient.ConnectAsync(host);
        await using var catPage = await LudoClient.ConnectAsync(host);

        // Nobody else has joined and the clock has not moved, so the view shows one seat and the
        // whole wait.
        var first = (await annPage.JoinAsync(await host.KeyAsync(ann))).Match!;
        Assert.Equal(("waiting", 1, 8.0), (first.Phase, first.Seats.Count, first.SecondsToAct));
        // A roll before the start comes back as an error in the answer, not as an exception.
        Assert.Equal(MatchTexts.NotStarted, (await annPage.RollAsync()).Error);
        Assert.Equal(LudoColor.Green, (await bobPage.JoinAsync(await host.KeyAsync(bob))).Color);
        // Ann's earlier view is a snapshot with one seat; bob's arrival reaches her only as a
        // later view.
        var two = await annPage.WaitForAsync(v => v.Seats.Count == 2);
        Assert.Equal([await host.NameAsync(ann), await host.NameAsync(bob)], two.Seats.Select(s => s.Name));
        // A coin key never sits with token keys.
        Assert.Equal(LudoColor.Red, (await catPage.JoinAsync(await host.KeyAsync(cat, CoinType.Coin))).Color);
        Assert.NotEqual(await host.UnfinishedMatchAsync(ann), await host.UnfinishedMatchAsync(cat, CoinType.Coin));

        // One advance ends the wait of both forming matches, the token match of ann and bob and
        // cat's coin match.
        host.Clock.Advance(Wait);
        var started = await bobPage.WaitForAsync(v => v.Phase != "waiting");
        Assert.Equal([(LudoColor.Red, false), (LudoColor.Green, false), (LudoColor.Yellow, true), (LudoColor.Blue, true)],
            started.Seats.Select(s => (s.Color, s.IsComputer)));
        Assert.Equal(("rolling", LudoColor.Red), (started.Phase, started.Current));
        // Cat sat alone, so 4 - 1 = 3 seats go to computer players.
        Assert.Equal(3, (await catPage.WaitForAsync(v => v.Phase != "waiting")).Seats.Count(s => s.IsComputer));

        // Four people start at once without waiting; a fifth starts the next match.
        var four = await Task.WhenAll(new[] { "dan", "eve", "fay", "gus" }.Select(async name =>
        {
            var player = await host.SignInGuestAsync(name);
            var page = await LudoClient.ConnectAsync(host);
            return (player, page, answer: await page.JoinAsync(await host.KeyAsync(player)));
        }));
        // The four join concurrently, so who gets which colour is open; sorting compares only that
        // each colour was given once.
        Assert.Equal(Enum.GetValues<LudoColor>(), four.Select(f => f.answer.Color!.Value).Order());
        Assert.Single(await Task.WhenAll(four.Select(f => host.UnfinishedMatchAsync(f.player))).ContinueWith(t => t.Result.Distinct().ToList()));
        foreach (var (_, page, _) in four)
        {
            // The clock has not moved since they joined, so only the fourth seat being taken can
            // have started this match.
            Assert.DoesNotContain((await page.WaitForAsync(v => v.Phase != "waiting")).Seats, s => s.IsComputer);
            await page.DisposeAsync();
        }
        var hal = await host.SignInGuestAsync("hal");
        await using var halPage = await LudoClient.ConnectAsync(host);
        var halKey = await host.KeyAsync(hal);
        Assert.Equal(("waiting", 1), (await halPage.JoinAsync(halKey)).Match! is var h ? (h.Phase, h.Seats.Count) : default);

        // The last person to leave ends the match; their next key request is a new match.
        var halMatch = (await host.UnfinishedMatchAsync(hal))!;
        Assert.Null((await halPage.LeaveAsync()).Error);
        var store = host.Services.GetRequiredService<IMatchStore>();
        Assert.Equal(MatchEnd.Abandoned, (await store.GetAsync(halMatch, default))!.End);
        Assert.NotEqual(halKey, await host.KeyAsync(hal));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Between_people_an_idle_or_dropped_seat_is_played_for_it_returns_to_its_seat_and_a_leaver_is_replaced(DatabaseKind kind)
    {
        // Red opens with a six, so its first roll by the idle rule leaves it a move to make.
        var seed = LudoSimulation.Seed(redWins: true, opensWithSix: true);
        await using var host = await LudoMatches.StartSeededAsync(kind, seed, LudoMatches.QuickMatches());
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        var annKey = await host.KeyAsync(ann);
        var bobKey = await host.KeyAsync(bob);
        // Not an "await using", since the test drops this connection halfway to play a lost page.
        var annPage = await LudoClient.ConnectAsync(host);
        await using var bobPage = await LudoClient.ConnectAsync(host);
        await annPage.JoinAsync(annKey);
        await bobPage.JoinAsync(bobKey);
        host.Clock.Advance(Wait);
        await bobPage.WaitForAsync(v => v.Phase == "rolling");

        host.Clock.Advance(Idle);
        var rolled = await bobPage.WaitForAsync(v => v.Phase == "moving");
        Assert.Equal(("roll", LudoColor.Red, 6, true), (rolled.Event!.Kind, rolled.Event.Color, rolled.Event.Die, rolled.Event.ByComputerRule));

        await annPage.DisposeAsync();
        // A dropped connection only marks the seat as not connected; it stays a person's seat,
        // unlike after leaving.
        Assert.False((await bobPage.WaitForAsync(v => !v.Seats[0].Connected)).Seats[0].IsComputer);
        host.Clock.Advance(Idle);
        var moved = await bobPage.WaitForAnyAsync(v => v.Event is { Kind: "move", Color: LudoColor.Red });
        Assert.True(moved.Event!.ByComputerRule);

        await using var annBack = await LudoClient.ConnectAsync(host);
        var back = await annBack.JoinAsync(annKey);
        Assert.Equal(LudoColor.Red, back.Color);
        Assert.True(back.Match!.Seats[0].Connected);
        // Bob's page may lag behind, so it first catches up to ann's sequence number. Red moved on
        // a six and is to roll again, and the clock stands still, so no later step shifts the
        // tokens in between.
        Assert.Equal((await bobPage.WaitForAsync(v => v.Seq >= back.Match.Seq)).Tokens, back.Match.Tokens);

        // Bob leaves for good: a computer player takes green and his key cannot come back.
        Assert.Null((await bobPage.LeaveAsync()).Error);
        var replaced = (await annBack.WaitForAsync(v => v.Seats[1].IsComputer)).Seats[1];
        Assert.StartsWith("Computer ", replaced.Name);
        await using (var bobAgain = await LudoClient.ConnectAsync(host))
        {
            Assert.Equal(MatchTexts.LeftMatch, (await bobAgain.JoinAsync(bobKey)).Error);
        }
        Assert.NotEqual(bobKey, await host.KeyAsync(bob));

        var end = await annBack.PlayToEndAsync();
        Assert.Equal("won", end.End);
        // The expected prize follows the actual winner, so the check holds for either outcome: 36
        // when red wins, otherwise 0.
        var prize = end.Winner == LudoColor.Red ? 36 : 0;
        Assert.Equal(prize, end.Prize);
        // Summing exposes a double payment, which would give 72 instead of 36.
        Assert.Equal(prize, (await host.RowsAsync(ann)).Where(r => r.Item1 == "ludo-token" && r.Item2 == 1).Sum(r => r.Item3));
        // Bob gave up his seat, so he is paid nothing even if the computer player wins with green.
        Assert.DoesNotContain(await host.RowsAsync(bob), r => r.Item2 == 1 && r.Item1 == "ludo-token");
    }
}
