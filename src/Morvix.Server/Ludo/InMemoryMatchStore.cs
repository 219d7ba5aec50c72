/*
 * Keeps each match as JSON text with its version, beside lookup tables that find a match id by
 * key, by player and currency, or by forming currency. Reads deserialize a fresh object, so a
 * caller's changes stay private until AddAsync or SaveAsync stores them. Both writes then rebuild
 * the match's lookups through Index, and RemoveAsync clears them. One lock guards all the tables,
 * so they change together.
 */
using System.Text.Json;
using Morvix.Server.Domain;

namespace Morvix.Server.Ludo;

/// <summary>The matches of a single server instance, kept as text exactly as a shared store would keep them.</summary>
public sealed class InMemoryMatchStore : IMatchStore
{
    private readonly Lock sync = new();
    private readonly Dictionary<string, (long Version, string Json)> matches = [];
    private readonly Dictionary<long, string> byKey = [];
    /// <summary>
    /// Only people seated in a match that is not over have an entry, at most one per player and
    /// currency.
    /// </summary>
    private readonly Dictionary<(long Player, CoinType Currency), string> unfinished = [];
    private readonly Dictionary<CoinType, string> forming = [];

    public Task<LudoMatch?> GetAsync(string matchId, CancellationToken cancellationToken)
    {
        string? json;
        lock (sync)
        {
            json = matches.TryGetValue(matchId, out var stored) ? stored.Json : null;
        }
        // The text is immutable, so it can be parsed after the lock is released without holding up
        // other callers.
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

    public Task<string?> FindFormingAsync(CoinType currency, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            return Task.FromResult(forming.GetValueOrDefault(currency));
        }
    }

    public Task<bool> AddAsync(LudoMatch match, CancellationToken cancellationToken)
    {
        var json = JsonSerializer.Serialize(match, MatchJson.Options);
        lock (sync)
        {
            // All three checks and the write share one lock, so two simultaneous adds for a
            // currency cannot both become its forming match.
            if (match.Seats.Any(s => s.KeyId is { } key && byKey.ContainsKey(key)) || matches.ContainsKey(match.Id)
                || (match.IsForming && forming.ContainsKey(match.Currency)))
            {
                return Task.FromResult(false);
            }
            matches[match.Id] = (match.Version, json);
            Index(match);
        }
        return Task.FromResult(true);
    }

    public Task<bool> SaveAsync(LudoMatch match, long readVersion, CancellationToken cancellationToken)
    {
        var json = JsonSerializer.Serialize(match, MatchJson.Options);
        lock (sync)
        {
            // With version 3 stored, a save that read 3 and carries 4 succeeds; a second save that
            // also read 3 now finds 4 and gets false. This relies on the caller raising Version
            // before saving. A removed match is refused too, so a late save cannot bring it back.
            if (!matches.TryGetValue(match.Id, out var stored) || stored.Version != readVersion)
            {
                return Task.FromResult(false);
            }
            matches[match.Id] = (match.Version, json);
            Index(match);
        }
        return Task.FromResult(true);
    }

    public Task RemoveAsync(string matchId, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            matches.Remove(matchId);
            // Searches by value, since the match's text is not parsed here; ToList ends the
            // enumeration before entries are removed.
            foreach (var key in byKey.Where(k => k.Value == matchId).Select(k => k.Key).ToList())
            {
                byKey.Remove(key);
            }
            ForgetUnfinished(matchId);
            ForgetForming(matchId);
        }
        return Task.CompletedTask;
    }

    /// <summary>Keys stay found until the match is removed; only the people still seated have it unfinished.</summary>
    private void Index(LudoMatch match)
    {
        // Clears first and adds back below, so a seat that keeps its PlayerId but is no longer a
        // Person loses its entry. The id comparison spares an entry that already points to another
        // match.
        foreach (var player in match.Seats.Select(s => s.PlayerId).OfType<long>())
        {
            if (unfinished.GetValueOrDefault((player, match.Currency)) == match.Id)
            {
                unfinished.Remove((player, match.Currency));
            }
        }
        // Dropped on each write and set again only while IsForming holds, so a match that starts
        // or ends stops being offered to joiners.
        ForgetForming(match.Id);
        foreach (var seat in match.Seats)
        {
            if (seat.KeyId is { } key)
            {
                byKey[key] = match.Id;
            }
            if (!match.IsOver && seat is { Kind: SeatKind.Person, PlayerId: { } player })
            {
                unfinished[(player, match.Currency)] = match.Id;
            }
        }
        if (match.IsForming)
        {
            forming[match.Currency] = match.Id;
        }
    }

    private void ForgetUnfinished(string matchId)
    {
        foreach (var entry in unfinished.Where(u => u.Value == matchId).Select(u => u.Key).ToList())
        {
            unfinished.Remove(entry);
        }
    }

    private void ForgetForming(string matchId)
    {
        foreach (var currency in forming.Where(f => f.Value == matchId).Select(f => f.Key).ToList())
        {
            forming.Remove(currency);
        }
    }
}
