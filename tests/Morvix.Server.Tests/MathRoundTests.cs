/*
 * Tests the rules of a math round through the server's API: scoring, time limits, refusals, races,
 * several instances, leaderboard periods and cross-origin access. Most tests get a key for a
 * guest, start a round with it, move the host's clock by hand and send answers, then compare the
 * replies with the round result and the leaderboard. Time passes for the rules by way of that
 * clock, so it has to be advanced before an answer is sent. Expected scores are worked out from
 * the level and the streak of right answers.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Tests;

public sealed class MathRoundTests
{
    /// <summary>
    /// Steps of a scripted round, one letter each: R a right answer 1 s after its problem, W a wrong
    /// one, L a right one 11 s after it (past the 10 s limit), F a right one after 0.1 s, P the
    /// previous problem's answer again, O an answer for the problem after the current, E a right
    /// answer once the round is over, S a second start with the same key.
    /// </summary>
    public static IEnumerable<object[]> Scripts =>
    [
        ["R", 200, "right", 10, 1],
        ["W", 200, "wrong", 0, 1],
        ["L", 200, "late", 0, 1],
        ["RRP", 409, "This answer is not for the current problem.", 25, 2],
        ["RO", 409, "This answer is not for the current problem.", 10, 1],
        ["RF", 409, "This answer came faster than a problem can be read.", 10, 1],
        ["RRE", 409, "This round is over.", 25, 2],
        ["RS", 409, "This game key has already been used.", 10, 1],
        // 10 + 15 + 20, a miss, 10, then level two: 20 + 5, a late one, 20.
        ["RRRWRRLR", 200, "right", 100, 8],
        // Every problem right: five levels of five, the streak bonus growing to 25.
        ["RRRRRRRRRRRRRRRRRRRRRRRRR", 200, "right", 100 + 225 + 275 + 325 + 375, 25],
    ];

    /// <summary>
    /// A right answer earns 10 times its level, with a new level every five problems, plus 5 for
    /// each right answer directly before it, up to 25. A wrong or late answer earns nothing and
    /// resets the streak, but counts as answered. The sixth problem after five right ones earns 20
    /// + 25 = 45; in "RRRWRRLR" it follows a single right one and earns 20 + 5 = 25.
    /// </summary>
    [Theory, OnSqlite(nameof(Scripts)), OnPostgres(nameof(Scripts))]
    public async Task A_scripted_round_scores_what_the_rules_say_and_a_refused_step_changes_nothing(DatabaseKind kind,
        string script, int lastStatus, string lastVerdictOrMessage, int score, int answered)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var round = await MathRoundInPlay.StartAsync(host, await host.MathKeyAsync(player));
        // Replaced by the first step, as no script is empty. Only the last reply is kept, so an
        // earlier step that went wrong shows up through the totals.
        Envelope last = null!;
        foreach (var step in script)
        {
            last = await StepAsync(host, round, step);
        }

        Assert.Equal(lastStatus, last.StatusCode);
        // An accepted answer carries its verdict in the data, a refused one its reason in the
        // status message.
        Assert.Equal(lastVerdictOrMessage, lastStatus == 200 ? last.Text("Verdict") : last.StatusMessage);
        var result = (await host.RoundResultAsync(round.Key)).Data;
        // Read back from the server rather than from the last reply, so a refused step that had
        // changed the round would show here.
        Assert.Equal((score, answered), (result.GetProperty("Score").GetInt32(), result.GetProperty("Answered").GetInt32()));
        var board = await host.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")));
        // A round without points must leave no row at all: "W" and "L" expect an empty board, not
        // a score of 0.
        Assert.Equal(score > 0 ? [score] : Array.Empty<int>(),
            board.Data.GetProperty("Leaderboard").EnumerateArray().Select(r => r.GetProperty("Score").GetInt32()));
    }

    /// <summary>
    /// Moves the clock and sends one request for the letter. The answers go through the round,
    /// which knows the current problem; P and O name a neighbouring index themselves.
    /// </summary>
    private static async Task<Envelope> StepAsync(ServerHost host, MathRoundInPlay round, char step)
    {
        switch (step)
        {
            case 'R' or 'W' or 'L' or 'F':
                host.Clock.Advance(step switch { 'L' => TimeSpan.FromSeconds(11), 'F' => TimeSpan.FromMilliseconds(100), _ => MathPlay.Pace });
                // Only W gives a wrong number. L and F send the right one, so what comes back for
                // them is due to timing alone.
                return await round.AnswerAsync(step != 'W');
            case 'P':
                host.Clock.Advance(MathPlay.Pace);
                // The number sent is just 0, as the expected refusal is about the problem's index.
                // P needs at least one answered problem before it: in "RRP" the current index is 2
                // and this sends 1.
                return await host.AnswerAsync(round.Key, round.Index - 1, 0);
            case 'O':
                host.Clock.Advance(MathPlay.Pace);
                return await host.AnswerAsync(round.Key, round.Index + 1, 0);
            case 'E':
                // A minute on top of the time already played is enough to end the round, so even a
                // right answer is refused.
                host.Clock.Advance(TimeSpan.FromSeconds(60));
                return await round.AnswerAsync(true);
            default:
                // Takes S, and any letter without a case of its own, so a mistyped script would
                // start the round again instead of failing here.
                return await host.StartRoundAsync(round.Key);
        }
    }

    /// <summary>
    /// Rows of situation, status and message. The situation is a label that the switch in the test
    /// turns into a request.
    /// </summary>
    public static IEnumerable<object[]> Refusals =>
    [
        ["unknown key", 404, "This game key is not known."],
        ["expired key", 409, "This game key has expired."],
        ["answer before start", 404, "No round has been started with this game key."],
        ["no key", 400, "\"key\" is required."],
        ["answer not a number", 400, "\"answer\" must be a whole number."],
    ];

    [Theory, OnSqlite(nameof(Refusals)), OnPostgres(nameof(Refusals))]
    public async Task Keys_that_cannot_play_are_refused_with_a_clear_envelope(DatabaseKind kind, string situation, int status, string message)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var key = await host.MathKeyAsync(await host.SignInGuestAsync());

        // The last arm sends "seven" as the answer and takes every label not named above it, so a
        // new row needs its own arm.
        var answer = situation switch
        {
            "unknown key" => await host.StartRoundAsync("not-a-key"),
            "expired key" => await ExpiredStartAsync(host, key),
            "answer before start" => await host.AnswerAsync(key, 0, 1),
            "no key" => await host.PostApiAsync("start-math-round", new Dictionary<string, object>()),
            _ => await host.PostApiAsync("answer-math-problem", new Dictionary<string, object> { ["key"] = key, ["problem"] = 0, ["answer"] = "seven" }),
        };

        Assert.Equal((status, message), (answer.StatusCode, answer.StatusMessage));
    }

    private static Task<Envelope> ExpiredStartAsync(ServerHost host, string key)
    {
        // The key was issued before this step, and an hour is longer than it stays valid.
        host.Clock.Advance(TimeSpan.FromHours(1));
        return host.StartRoundAsync(key);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Of_starts_or_answers_racing_on_one_key_exactly_one_wins(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var key = await host.MathKeyAsync(await host.SignInGuestAsync());

        // Task.Run puts the eight requests on pool threads so that they overlap. One may claim the
        // key; the other seven must get a conflict, not a server error.
        var starts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => host.StartRoundAsync(key))));
        Assert.Single(starts, s => s.StatusCode == 200);
        Assert.All(starts.Where(s => s.StatusCode != 200), s => Assert.Equal(409, s.StatusCode));

        // Only the winning start carries the first problem, so the answer is solved from its
        // reply.
        var problem = starts.Single(s => s.StatusCode == 200).Data.GetProperty("Problem");
        var right = MathPlay.Solve(problem.GetProperty("Text").GetString()!);
        host.Clock.Advance(MathPlay.Pace);
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => host.AnswerAsync(key, 0, right))));
        Assert.Single(answers, a => a.StatusCode == 200);
        // 10 is the worth of one first answer. A second one counted in the race would push the
        // score higher.
        Assert.Equal(10, (await host.RoundResultAsync(key)).Data.GetProperty("Score").GetInt32());
    }

    /// <summary>
    /// Five players with six rounds each make 30 rounds at once. Player p aims for 100p, 100p + 10
    /// and so on up to 100p + 50, so each best score comes from the last of the player's rounds.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Rounds_of_players_played_at_once_all_count_and_each_keeps_the_best_of_the_period(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var rounds = new List<(MathRoundInPlay Round, IReadOnlyList<bool> Plan)>();
        for (var p = 1; p <= 5; p++)
        {
            var player = await host.SignInGuestAsync($"player-{p}");
            for (var k = 0; k < 6; k++)
            {
                rounds.Add((await MathRoundInPlay.StartAsync(host, await host.MathKeyAsync(player)), MathPlay.PlanFor(100 * p + 10 * k)));
            }
        }

        // Every round answers its next problem at the same moment, then the clock moves on.
        for (var step = 0; step < rounds.Max(r => r.Plan.Count); step++)
        {
            // One step of the clock serves all rounds, as they share the host. Advancing once per
            // round would make the later answers late.
            host.Clock.Advance(MathPlay.Pace);
            // Plans differ in length, so a round drops out when its own is done. The tasks share
            // the loop variable, and awaiting them here keeps it from moving on beneath them.
            var answers = await Task.WhenAll(rounds.Where(r => step < r.Plan.Count)
                .Select(r => Task.Run(() => r.Round.AnswerAsync(r.Plan[step]))));
            Assert.All(answers, a => Assert.Equal(200, a.StatusCode));
        }

        var viewer = await host.SignInGuestAsync("viewer");
        var board = await host.CallAsync("get-leaderboard", viewer, Economy.Body(("game_name", "math")));
        // One row per player, highest first: 5 × 100 + 50 down to 1 × 100 + 50. The viewer has not
        // played and must not appear.
        Assert.Equal([550, 450, 350, 250, 150],
            board.Data.GetProperty("Leaderboard").EnumerateArray().Select(r => r.GetProperty("Score").GetInt32()));
        var result = (await host.RoundResultAsync(rounds[0].Round.Key)).Data;
        // The first round of player 1 ended at 100, while the best of that player's six is 150;
        // the result has to keep the two apart.
        Assert.Equal((100, 150), (result.GetProperty("Score").GetInt32(), result.GetProperty("BestScore").GetInt32()));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Two_instances_taking_turns_on_one_round_count_every_answer_and_refuse_every_replay(DatabaseKind kind)
    {
        await using var first = await ServerHost.StartAsync(kind);
        var shared = new Dictionary<string, string?>
        {
            ["ConnectionStrings:Postgres"] = first.Services.GetRequiredService<DatabaseOptions>().PostgresConnectionString,
        };
        // The connection string and the data directory make both hosts work on one database,
        // whichever kind is used. The second is disposed first, while the first is still up.
        await using var second = await ServerHost.StartAsync(kind, shared, first.DataDirectory);
        // Each host has its own clock. The first is brought up to the second's reading, and from
        // then on both advance by the same amount, so a problem set by one is timed correctly by
        // the other.
        var lag = second.Clock.GetUtcNow() - first.Clock.GetUtcNow();
        first.Clock.Advance(lag);
        var player = await first.SignInGuestAsync();
        var round = await MathRoundInPlay.StartAsync(first, await first.MathKeyAsync(player));

        // Each instance in turn takes the next answer, so each finds the round moved on by the other.
        var given = new List<(int Problem, int Answer)>();
        for (var answered = 0; answered < 6; answered++)
        {
            first.Clock.Advance(MathPlay.Pace);
            second.Clock.Advance(MathPlay.Pace);
            // Noted before answering, because the answer moves the round on to its next problem.
            given.Add((round.Index, MathPlay.Solve(round.Text)));
            // Even turns go to the second host, so the first answer already meets a round that was
            // started on the other one.
            Assert.Equal(200, (await round.AnswerAsync(true, answered % 2 == 0 ? second : first)).StatusCode);
        }
        foreach (var host in new[] { first, second })
        {
            // The last two answers were taken by different hosts, so each host is sent one that it
            // took itself and one that the other took.
            foreach (var (problem, answer) in new[] { given[0], given[^2], given[^1] })
            {
                var replay = await host.AnswerAsync(round.Key, problem, answer);
                Assert.Equal((409, "This answer is not for the current problem."), (replay.StatusCode, replay.StatusMessage));
            }
        }

        var result = (await second.RoundResultAsync(round.Key)).Data;
        // Six right answers in a row: level one gives 100, and the sixth earns 20 for level two
        // plus the full bonus of 25. The replays must have added nothing.
        Assert.Equal((10 + 15 + 20 + 25 + 30 + 45, 6), (result.GetProperty("Score").GetInt32(), result.GetProperty("Answered").GetInt32()));
        var board = await first.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")));
        Assert.Equal([145], board.Data.GetProperty("Leaderboard").EnumerateArray().Select(r => r.GetProperty("Score").GetInt32()));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_period_ended_early_takes_no_later_score_and_the_round_counts_on_in_the_next(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        var round = await MathRoundInPlay.StartAsync(host, await host.MathKeyAsync(player));
        host.Clock.Advance(MathPlay.Pace);
        Assert.Equal(200, (await round.AnswerAsync(true)).StatusCode);

        await using (var scope = host.CreateScope())
        {
            // Ends the period while the round is still running. The result must be true, or the
            // rest of the test would run within one period.
            Assert.True(await scope.ServiceProvider.GetRequiredService<LeaderboardCloser>().EndCurrentAsync("math", default));
        }
        host.Clock.Advance(MathPlay.Pace);
        Assert.Equal(200, (await round.AnswerAsync(true)).StatusCode);

        await using var check = host.CreateScope();
        var scores = await check.ServiceProvider.GetRequiredService<MorvixDbContext>().LeaderboardScores
            .OrderBy(s => s.PeriodId).Select(s => s.Score).ToListAsync();
        // The first period keeps the 10 it had when it ended. The next one gets the round's whole
        // total, 10 + 15 = 25, not just the 15 earned in it.
        Assert.Equal([10, 25], scores);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_result_tells_when_the_round_is_over_without_the_page_asking_in_time(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        // A score of 45 is three right answers, 10 + 15 + 20.
        var key = await host.PlayToScoreAsync(player, 45);
        Assert.False((await host.RoundResultAsync(key)).Data.GetProperty("Finished").GetBoolean());

        host.Clock.Advance(TimeSpan.FromMinutes(10));

        // No answer was sent after the time ran out, so the server must work out the end from its
        // clock when asked. The remaining time stops at 0 and does not go negative.
        var result = (await host.RoundResultAsync(key)).Data;
        Assert.True(result.GetProperty("Finished").GetBoolean());
        Assert.Equal((45, 45, 0L), (result.GetProperty("Score").GetInt32(), result.GetProperty("BestScore").GetInt32(),
            result.GetProperty("RemainingMs").GetInt64()));
    }

    public static IEnumerable<object[]> Origins =>
    [
        ["http://localhost:11489", true],
        ["http://127.0.0.1:5173", true],
        ["http://localhost", true],
        ["https://localhost:11489", false],
        ["http://localhost.example.test", false],
        ["http://192.168.1.20:11489", false],
        ["https://evil.example.test", false],
        ["null", false],
    ];

    [Theory, OnSqlite(nameof(Origins)), OnPostgres(nameof(Origins))]
    public async Task Only_the_hubs_loopback_game_servers_may_call_across_origins(DatabaseKind kind, string origin, bool allowed)
    {
        await using var host = await ServerHost.StartAsync(kind);
        // This is the request a browser sends by itself before a cross-origin POST with a JSON
        // body.
        using var preflight = new HttpRequestMessage(HttpMethod.Options, "api/ajax/answer-math-problem");
        preflight.Headers.Add("Origin", origin);
        preflight.Headers.Add("Access-Control-Request-Method", "POST");
        preflight.Headers.Add("Access-Control-Request-Headers", "content-type");

        using var response = await host.Client.SendAsync(preflight);

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        // A refused origin also gets 204; what makes the browser block the call is the missing
        // header. An allowed one is echoed exactly, not answered with a wildcard.
        Assert.Equal(allowed ? origin : null,
            response.Headers.TryGetValues("Access-Control-Allow-Origin", out var values) ? values.Single() : null);
    }
}
