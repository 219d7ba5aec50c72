using Microsoft.Extensions.Options;

namespace Morvix.Server.Domain.Redeem;

/// <summary>
/// Limits code checks per player and per client address over a sliding hour. A check takes a slot
/// from both before it runs, so parallel guesses cannot overtake the limit; a code that turns out
/// valid gives its slots back, so only failed guesses count. Kept in memory per instance.
/// </summary>
public sealed class RedeemAttemptLimiter(IOptions<RedeemOptions> options, TimeProvider time)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly Dictionary<string, Queue<DateTimeOffset>> attempts = [];
    private readonly Lock gate = new();

    public sealed record Slot(string PlayerKey, string AddressKey, DateTimeOffset At);

    public Slot? TryTake(long playerId, string address)
    {
        var slot = new Slot("player:" + playerId, "address:" + address, time.GetUtcNow());
        lock (gate)
        {
            var player = Recent(slot.PlayerKey, slot.At);
            var byAddress = Recent(slot.AddressKey, slot.At);
            if (player.Count >= options.Value.AttemptsPerHour || byAddress.Count >= options.Value.AttemptsPerHour)
            {
                return null;
            }
            player.Enqueue(slot.At);
            byAddress.Enqueue(slot.At);
            return slot;
        }
    }

    public void GiveBack(Slot slot)
    {
        lock (gate)
        {
            Remove(slot.PlayerKey, slot.At);
            Remove(slot.AddressKey, slot.At);
        }
    }

    private Queue<DateTimeOffset> Recent(string key, DateTimeOffset now)
    {
        if (!attempts.TryGetValue(key, out var queue))
        {
            attempts[key] = queue = new Queue<DateTimeOffset>();
        }
        while (queue.Count > 0 && queue.Peek() <= now - Window)
        {
            queue.Dequeue();
        }
        return queue;
    }

    private void Remove(string key, DateTimeOffset at)
    {
        if (attempts.TryGetValue(key, out var queue))
        {
            var kept = queue.ToList();
            kept.Remove(at);
            attempts[key] = new Queue<DateTimeOffset>(kept);
        }
    }
}
