using System.Text.Json;
using Morvix.Server.Domain;

namespace Morvix.Server.Ludo;

/// <summary>The matches of a single server instance, kept as text exactly as a shared store would keep them.</summary>
public sealed class InMemoryMatchStore : IMatchStore
{
    private readonly Lock sync = new();
    private readonly Dictionary<string, (long Version, string Json)> matches = [];
    private readonly Dictionary<long, string> byKey = [];
    private readonly Dictionary<(long Player, CoinType Currency), string> unfinished = [];

    public Task<LudoMatch?> GetAsync(string matchId, CancellationToken cancellationToken)
    {
        string? json;
        lock (sync)
        {
            json = matches.TryGetValue(matchId, out var stored) ? stored.Json : null;
        }
        return Task.FromResult(json is null ? null : JsonSerializer.Deserialize<LudoMatch>(json, MatchJson.Options));
    }

    public Task<string?> FindByKeyAsync(long keyId, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            return Task.FromResult(byKey.GetValueOrDefault(keyId));
        }
    }

    public Task<string?> FindUnfinishedAsync(long playerId, CoinType currency, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            return Task.FromResult(unfinished.GetValueOrDefault((playerId, currency)));
        }
    }

    public Task<bool> AddAsync(LudoMatch match, CancellationToken cancellationToken)
    {
        var json = JsonSerializer.Serialize(match, MatchJson.Options);
        var people = match.Seats.Where(s => s.KeyId is not null).ToList();
        lock (sync)
        {
            if (people.Any(s => byKey.ContainsKey(s.KeyId!.Value)) || matches.ContainsKey(match.Id))
            {
                return Task.FromResult(false);
            }
            matches[match.Id] = (match.Version, json);
            foreach (var seat in people)
            {
                byKey[seat.KeyId!.Value] = match.Id;
                unfinished[(seat.PlayerId!.Value, match.Currency)] = match.Id;
            }
        }
        return Task.FromResult(true);
    }

    public Task<bool> SaveAsync(LudoMatch match, long readVersion, CancellationToken cancellationToken)
    {
        var json = JsonSerializer.Serialize(match, MatchJson.Options);
        lock (sync)
        {
            if (!matches.TryGetValue(match.Id, out var stored) || stored.Version != readVersion)
            {
                return Task.FromResult(false);
            }
            matches[match.Id] = (match.Version, json);
            if (match.IsOver)
            {
                ForgetUnfinished(match.Id);
            }
        }
        return Task.FromResult(true);
    }

    public Task RemoveAsync(string matchId, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            matches.Remove(matchId);
            foreach (var key in byKey.Where(k => k.Value == matchId).Select(k => k.Key).ToList())
            {
                byKey.Remove(key);
            }
            ForgetUnfinished(matchId);
        }
        return Task.CompletedTask;
    }

    private void ForgetUnfinished(string matchId)
    {
        foreach (var entry in unfinished.Where(u => u.Value == matchId).Select(u => u.Key).ToList())
        {
            unfinished.Remove(entry);
        }
    }
}
