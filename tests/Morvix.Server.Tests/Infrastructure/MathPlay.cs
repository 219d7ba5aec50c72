using Morvix.Server.Domain.MathRounds;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Plays math rounds through the page's calls, the way the page does, on the test clock.</summary>
public static class MathPlay
{
    /// <summary>Time between two answers when a test plays at a steady pace.</summary>
    public static readonly TimeSpan Pace = TimeSpan.FromSeconds(1);

    public static async Task<string> MathKeyAsync(this ServerHost host, SignedInPlayer player)
    {
        var answer = await host.CallAsync("get-math-game-token", player, Economy.Body(("token_type", "token")));
        Assert.Equal(200, answer.StatusCode);
        return answer.Text("Key");
    }

    public static Task<Envelope> StartRoundAsync(this ServerHost host, string key) =>
        host.PostApiAsync("start-math-round", new Dictionary<string, object> { ["key"] = key });

    public static Task<Envelope> AnswerAsync(this ServerHost host, string key, int problem, int answer) =>
        host.PostApiAsync("answer-math-problem", new Dictionary<string, object> { ["key"] = key, ["problem"] = problem, ["answer"] = answer });

    public static Task<Envelope> RoundResultAsync(this ServerHost host, string key) =>
        host.PostApiAsync("get-math-round-result", new Dictionary<string, object> { ["key"] = key });

    /// <summary>Plays one round of a fresh key to exactly <paramref name="score"/> points; returns the key.</summary>
    public static async Task<string> PlayToScoreAsync(this ServerHost host, SignedInPlayer player, int score)
    {
        var round = await MathRoundInPlay.StartAsync(host, await host.MathKeyAsync(player));
        foreach (var right in PlanFor(score))
        {
            host.Clock.Advance(Pace);
            Assert.Equal(200, (await round.AnswerAsync(right)).StatusCode);
        }
        Assert.Equal(score, (await host.RoundResultAsync(round.Key)).Data.GetProperty("Score").GetInt32());
        return round.Key;
    }

    /// <summary>Which problems to answer right (true) or wrong so that the round ends on the score.</summary>
    public static IReadOnlyList<bool> PlanFor(int score)
    {
        var maxAnswers = 55;
        var dead = new HashSet<(int, int, int)>();
        var plan = new List<bool>();
        bool Search(int index, int streak, int total)
        {
            if (total == score)
            {
                return true;
            }
            if (total > score || index >= maxAnswers || !dead.Add((index, Math.Min(streak, 6), total)))
            {
                return false;
            }
            foreach (var right in new[] { true, false })
            {
                plan.Add(right);
                var next = right ? streak + 1 : 0;
                if (Search(index + 1, next, total + (right ? MathScoring.PointsFor(index, next) : 0)))
                {
                    return true;
                }
                plan.RemoveAt(plan.Count - 1);
            }
            return false;
        }
        Assert.True(Search(0, 0, 0), $"No round scores exactly {score}.");
        return plan;
    }

    /// <summary>Works out a problem's answer from its text, the way a player does.</summary>
    public static int Solve(string text) => ArithmeticText.Solve(text);
}
