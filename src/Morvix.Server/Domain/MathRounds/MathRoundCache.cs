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
    private readonly ConcurrentDictionary<byte[], MathRoundState> rounds = new(KeyHashComparer.Instance);
    private long nextSweepTicks;

    public MathRoundState? Find(byte[] keyHash) => rounds.TryGetValue(keyHash, out var round) ? round : null;

    /// <summary>Keeps a standing just stored; of two standings of one round the later one stays.</summary>
    public void Keep(byte[] keyHash, MathRoundState round)
    {
        SweepEnded();
        if (rounds.Count >= MaxRounds && !rounds.ContainsKey(keyHash))
        {
            return;
        }
        rounds.AddOrUpdate(keyHash, round, (_, known) => known.NextProblem > round.NextProblem ? known : round);
    }

    public void Forget(byte[] keyHash) => rounds.TryRemove(keyHash, out _);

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

    /// <summary>Key hashes by their bytes, so a lookup needs no text made of them; a kept hash is never changed.</summary>
    private sealed class KeyHashComparer : IEqualityComparer<byte[]>
    {
        public static readonly KeyHashComparer Instance = new();

        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj)
        {
            var hash = new HashCode();
            hash.AddBytes(obj);
            return hash.ToHashCode();
        }
    }
}
