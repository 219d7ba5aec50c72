/*
 * Tests the single-use keys under which math scores are reported. A signed-in player fetches a
 * key, the host's clock is moved by hand to stand for play time, and the score is posted with that
 * key. The tests then compare the answers with the leaderboard, which keeps a player's best score.
 */
namespace Morvix.Server.Tests;

public sealed class GameKeyTests
{
    private static async Task<string> MathKeyAsync(ServerHost host, SignedInPlayer player)
    {
        var answer = await host.CallAsync("get-math-game-token", player, Economy.Body(("token_type", "token")));
        Assert.Equal(200, answer.StatusCode);
        return answer.Text("Key");
    }

    /// <summary>
    /// Takes no player: the key alone ties the score to the one who fetched it.
    /// </summary>
    private static Task<Envelope> ReportScoreAsync(ServerHost host, string key, object score) =>
        host.PostApiAsync("report-math-score", new Dictionary<string, object> { ["key"] = key, ["score"] = score });

    [Theory, OnSqlite, OnPostgres]
    public async Task Math_keys_report_one_plausible_score_before_they_expire_and_the_board_keeps_the_best(DatabaseKind kind)
    {
        // The clock moves by more than an hour before ann's last calls, so her session has to last
        // that long.
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        var keys = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            keys.Add(await MathKeyAsync(host, ann));
        }
        Assert.Equal(5, keys.Distinct().Count());
        host.Clock.Advance(TimeSpan.FromSeconds(60));

        Assert.Equal(200, (await ReportScoreAsync(host, keys[0], 300)).StatusCode);
        // Six reports race for one key: one is accepted and five get 409. The accepted 200 does
        // not lower the earlier 300, which stays the best score.
        var parallel = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => ReportScoreAsync(host, keys[1], 200))));
        Assert.Single(parallel, a => a.StatusCode == 200);
        Assert.All(parallel.Where(a => a.StatusCode != 200), a => Assert.Equal(409, a.StatusCode));
        Assert.Equal(300, parallel.Single(a => a.StatusCode == 200).Data.GetProperty("BestScore").GetInt32());
        // 60 seconds of play cannot give more than 610 points at 10 a second.
        Assert.Equal(400, (await ReportScoreAsync(host, keys[2], 611)).StatusCode);
        // A score of 10 is plausible by itself, so the 409 shows that the refused 611 used the key
        // up.
        Assert.Equal(409, (await ReportScoreAsync(host, keys[2], 10)).StatusCode);
        Assert.Equal(404, (await ReportScoreAsync(host, "not-a-key", 10)).StatusCode);
        host.Clock.Advance(TimeSpan.FromHours(1));
        // This key was not reported with before; its age alone makes it fail.
        Assert.Equal(409, (await ReportScoreAsync(host, keys[3], 10)).StatusCode);
        Assert.Equal(400, (await host.CallAsync("get-math-game-token", ann, Economy.Body(("token_type", "coin")))).StatusCode);

        var board = await host.CallAsync("get-leaderboard", ann, Economy.Body(("game_name", "math")));
        Assert.Equal(300, board.Data.GetProperty("Leaderboard")[0].GetProperty("Score").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Scores_of_one_player_reported_at_once_all_succeed_and_the_best_one_stays(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var reports = new List<(int Player, string Key, int Score)>();
        for (var p = 1; p <= 5; p++)
        {
            var player = await host.SignInGuestAsync($"player-{p}");
            for (var k = 0; k < 6; k++)
            {
                // Player p scores from 100p to 100p + 50, so the best scores are 150 to 550, and
                // even 550 stays under the 610 allowed after 60 seconds.
                reports.Add((p, await MathKeyAsync(host, player), 100 * p + 10 * k));
            }
        }
        host.Clock.Advance(TimeSpan.FromSeconds(60));

        var answers = await Task.WhenAll(reports.Select(r => Task.Run(() => ReportScoreAsync(host, r.Key, r.Score))));

        Assert.All(answers, a => Assert.Equal(200, a.StatusCode));
        // Another report of the same player may be stored first, so the best score can exceed the
        // one just sent: a 300 may be answered with 350. WhenAll keeps the order of its tasks,
        // which lets Zip pair reports with answers.
        Assert.All(reports.Zip(answers), pair => Assert.True(pair.Second.Data.GetProperty("BestScore").GetInt32() >= pair.First.Score));
        var viewer = await host.SignInGuestAsync("viewer");
        var board = await host.CallAsync("get-leaderboard", viewer, Economy.Body(("game_name", "math")));
        Assert.Equal([550, 450, 350, 250, 150],
            board.Data.GetProperty("Leaderboard").EnumerateArray().Select(r => r.GetProperty("Score").GetInt32()));
    }
}
