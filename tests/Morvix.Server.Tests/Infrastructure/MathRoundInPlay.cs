namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A round in play: its key and the problem now waiting for an answer.</summary>
public sealed class MathRoundInPlay
{
    private readonly ServerHost host;

    private MathRoundInPlay(ServerHost host, string key, int index, string text)
    {
        this.host = host;
        Key = key;
        Index = index;
        Text = text;
    }

    public string Key { get; }
    public int Index { get; private set; }
    public string Text { get; private set; }

    public static async Task<MathRoundInPlay> StartAsync(ServerHost host, string key)
    {
        var start = await host.StartRoundAsync(key);
        Assert.Equal(200, start.StatusCode);
        var problem = start.Data.GetProperty("Problem");
        return new MathRoundInPlay(host, key, problem.GetProperty("Index").GetInt32(), problem.GetProperty("Text").GetString()!);
    }

    /// <summary>Answers the waiting problem right or wrong (through <paramref name="via"/>, another instance); on success the next one waits.</summary>
    public async Task<Envelope> AnswerAsync(bool right, ServerHost? via = null)
    {
        var answer = await (via ?? host).AnswerAsync(Key, Index, MathPlay.Solve(Text) + (right ? 0 : 1));
        if (answer.StatusCode == 200)
        {
            var next = answer.Data.GetProperty("Next");
            (Index, Text) = (next.GetProperty("Index").GetInt32(), next.GetProperty("Text").GetString()!);
        }
        return answer;
    }
}
