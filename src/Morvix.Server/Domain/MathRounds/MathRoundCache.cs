using System.Collections.Concurrent;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// The standing of the rounds this instance has stored lately, so that an answer needs no read. It
/// decides nothing alone: every answer's write moves its round on only from the problem it checked,
/// so an entry gone stale (another instance took the answer) lets no answer through; a refusal
/// drawn from it is confirmed with the database first.
/// </summary>
public sealed class MathRoundCache(TimeProvider time)
{
    private const int MaxRounds = 100_000;
    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(30);
    private readonly ConcurrentDictionary<string, MathRoundState> rounds = new(StringComparer.Ordinal);
    private long nextSweepTicks;

    public MathRoundState? Find(byte[] keyHash) => rounds.TryGetValue(Name(keyHash), out var round) ? round : null;

    /// <summary>Keeps a standing just stored; of two standings of one round the later one stays.</summary>
    public void Keep(byte[] keyHash, MathRoundState round)
    {
        SweepEnded();
        var name = Name(keyHash);
        if (rounds.Count >= MaxRounds && !rounds.ContainsKey(name))
        {
            return;
        }
        rounds.AddOrUpdate(name, round, (_, known) => known.NextProblem > round.NextProblem ? known : round);
    }

    public void Forget(byte[] keyHash) => rounds.TryRemove(Name(keyHash), out _);

    /// <summary>An ended round takes no more answers, so its entry is no longer needed.</summary>
    private void SweepEnded()
    {
        var now = time.GetUtcNow().UtcDateTime;
        var due = Interlocked.Read(ref nextSweepTicks);
        if (now.Ticks < due || Interlocked.CompareExchange(ref nextSweepTicks, (now + SweepEvery).Ticks, due) != due)
        {
            return;
        }
        foreach (var entry in rounds)
        {
            if (entry.Value.EndsAt <= now)
            {
                rounds.TryRemove(entry);
            }
        }
    }

    private static string Name(byte[] keyHash) => Convert.ToBase64String(keyHash);
}
