/*
 * Drives the math leaderboard through a running server on SQLite and PostgreSQL: who is listed, at
 * what rank, and who is paid when a period ends. The tests sign in guests and earn scores through
 * ScoreAsync, which plays whole rounds on the host's fake clock. A period ends when a test
 * advances that clock past it. The first test then calls the closer itself from parallel tasks,
 * while the last leaves closing to the server's background job.
 */
using System.Text.Json;
using Morvix.Server.Data;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Tests;

public sealed class LeaderboardTests
{
    private static async Task ScoreAsync(ServerHost host, SignedInPlayer player, int score)
    {
        // Moving the clock before each round keeps the times of two scores apart, so equal scores
        // rank in the order of these calls.
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        await host.PlayToScoreAsync(player, score);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_board_ranks_ties_by_time_as_the_prizes_are_paid_and_pays_each_prize_once_when_the_period_ends(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions(new() { ["Leaderboard:CloseCheckInterval"] = "00:01:00" }));
        var players = new List<SignedInPlayer>();
        foreach (var name in new[] { "ann", "bob", "cat", "dan" })
        {
            players.Add(await host.SignInGuestAsync(name));
        }
        // Bob (index 1) reaches 500 before ann (index 0), although ann signed in first, so the tie
        // cannot be settled by sign-up order. Dan's later 90 must not replace his 100.
        await ScoreAsync(host, players[1], 500);
        await ScoreAsync(host, players[2], 700);
        await ScoreAsync(host, players[0], 500);
        await ScoreAsync(host, players[3], 100);
        await ScoreAsync(host, players[3], 90);

        var board = await host.CallAsync("get-leaderboard", players[0], Economy.Body(("game_name", "math")));
        Assert.Equal(200, board.StatusCode);
        Assert.Equal("""{"1":{"CoinType":1,"CoinAmount":5000},"2":{"CoinType":1,"CoinAmount":3000},"3":{"CoinType":1,"CoinAmount":1000}}""",
            JsonSerializer.Serialize(board.Data.GetProperty("Prizes")));
        var rows = board.Data.GetProperty("Leaderboard").EnumerateArray()
            .Select(r => (r.GetProperty("UserID").GetString(), r.GetProperty("Score").GetInt32(), r.GetProperty("Rank").GetInt32())).ToList();
        // The earlier of two equal scores ranks first, as it is paid: the ranks shown are the places paid.
        Assert.Equal([(players[2].UserId, 700, 1), (players[1].UserId, 500, 2), (players[0].UserId, 500, 3), (players[3].UserId, 100, 4)], rows);
        var remaining = board.Data.GetProperty("TimeRemainingSeconds").GetInt32();
        Assert.InRange(remaining, 1, 7 * 86400);
        // The 404 is the envelope's status; PostApiAsync has already required HTTP 200.
        Assert.Equal(404, (await host.CallAsync("get-leaderboard", players[0], Economy.Body(("game_name", "chess")))).StatusCode);

        // Several instances closing at once still pay once.
        host.Clock.Advance(TimeSpan.FromSeconds(remaining));
        var closed = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            // A DbContext does not support parallel use, so each task opens its own scope.
            await using var scope = host.CreateScope();
            return await scope.ServiceProvider.GetRequiredService<LeaderboardCloser>().CloseDueAsync(default);
        })));
        // The sum may be 0, since the background job runs on the same clock and can close the
        // period before these four calls do.
        Assert.True(closed.Sum() <= 1);
        var tokens = await Task.WhenAll(new[] { 2, 1, 0, 3 }.Select(async i => (await host.BalanceAsync(players[i])).Tokens));
        // Balances are read in rank order: cat, bob, ann, dan. Each holds the sign-up bonus of 100
        // plus the prize for the place, so cat has 5100, and dan in fourth place keeps just 100.
        Assert.Equal([100 + 5000, 100 + 3000, 100 + 1000, 100], tokens);
        var next = await host.CallAsync("get-leaderboard", players[0], Economy.Body(("game_name", "math")));
        Assert.Empty(next.Data.GetProperty("Leaderboard").EnumerateArray());
        // The clock moved by exactly the remaining seconds, so the next period is at its very
        // start and shows its full 604800 seconds.
        Assert.Equal(7 * 86400, next.Data.GetProperty("TimeRemainingSeconds").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_player_below_the_shown_rows_gets_their_own_row_last_with_their_real_rank(DatabaseKind kind)
    {
        // With two shown rows, the third and fourth players fall below the cut.
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions(new() { ["Leaderboard:Size"] = "2" }));
        var players = new List<SignedInPlayer>();
        foreach (var (name, score) in new[] { ("ann", 300), ("bob", 200), ("cat", 200), ("dan", 100) })
        {
            var player = await host.SignInGuestAsync(name);
            await ScoreAsync(host, player, score);
            players.Add(player);
        }
        // Eve never plays, so she has no score and must get no row of her own.
        var unscored = await host.SignInGuestAsync("eve");

        async Task<List<(string?, int)>> RowsSeenByAsync(SignedInPlayer player) =>
            (await host.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")))).Data.GetProperty("Leaderboard")
                .EnumerateArray().Select(r => (r.GetProperty("UserID").GetString(), r.GetProperty("Rank").GetInt32())).ToList();

        // Bob and cat both have 200, but bob scored earlier, so he takes rank 2 and cat, at rank
        // 3, drops out of the shown rows.
        List<(string?, int)> shown = [(players[0].UserId, 1), (players[1].UserId, 2)];
        Assert.Equal(shown, await RowsSeenByAsync(players[0]));
        Assert.Equal([.. shown, (players[2].UserId, 3)], await RowsSeenByAsync(players[2]));
        Assert.Equal([.. shown, (players[3].UserId, 4)], await RowsSeenByAsync(players[3]));
        Assert.Equal(shown, await RowsSeenByAsync(unscored));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_background_job_closes_an_ended_period(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions(new() { ["Leaderboard:PeriodLength"] = "01:00:00" }));
        var ann = await host.SignInGuestAsync("ann");
        await ScoreAsync(host, ann, 50);
        var remaining = (await host.CallAsync("get-leaderboard", ann, Economy.Body(("game_name", "math")))).Data.GetProperty("TimeRemainingSeconds").GetInt32();

        // Nothing here calls the closer; passing the end by 30 seconds leaves the payment to the
        // background job.
        host.Clock.Advance(TimeSpan.FromSeconds(remaining + 30));

        // The deadline uses real time, because the fake clock stands still while the job works on
        // other threads.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while ((await host.BalanceAsync(ann)).Tokens != 5100 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }
        // First prize 5000 plus the sign-up bonus of 100. Asserting after the loop makes a passed
        // deadline fail with the actual balance.
        Assert.Equal(5100, (await host.BalanceAsync(ann)).Tokens);
        await using var scope = host.CreateScope();
        // Single also requires that exactly one period row exists.
        Assert.NotNull(scope.ServiceProvider.GetRequiredService<MorvixDbContext>().LeaderboardPeriods.Single().ClosedAt);
    }
}
