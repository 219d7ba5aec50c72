using System.Text.Json;
using Microsoft.Extensions.Options;
using Morvix.Server.Domain;
using StackExchange.Redis;

namespace Morvix.Server.Ludo;

/// <summary>
/// The matches of every server instance in one Redis. A match is a hash of its version and its text;
/// each save is one script that checks the version and moves the indexes with it, so no two instances
/// can both win a save, seat one key twice or publish two forming matches of one currency.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, IOptions<RedisSettings> settings, TimeProvider time) : IMatchStore
{
    /// <summary>How long a stored match outlives the end of its keys before Redis drops it by itself.</summary>
    private static readonly TimeSpan KeptAfterEnd = TimeSpan.FromDays(1);

    // KEYS: match, due set, forming index, then the key indexes, the unfinished indexes to set and the ones to clear.
    // ARGV: id, version read ('' for a new match), new version, text, due time (ms), lifetime (s), forming (1/0), and the three counts.
    private const string Save = """
        local id, read, version, text, due, ttl, forming = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], tonumber(ARGV[6]), ARGV[7]
        local nkeys, nset, nclear = tonumber(ARGV[8]), tonumber(ARGV[9]), tonumber(ARGV[10])
        local formingNow = redis.call('GET', KEYS[3])
        if read == '' then
          if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end
          for i = 4, 3 + nkeys do
            if redis.call('EXISTS', KEYS[i]) == 1 then return 0 end
          end
          if forming == '1' and formingNow and formingNow ~= id then return 0 end
        elseif redis.call('HGET', KEYS[1], 'v') ~= read then
          return 0
        end
        redis.call('HSET', KEYS[1], 'v', version, 'json', text)
        redis.call('EXPIRE', KEYS[1], ttl)
        for i = 4, 3 + nkeys do redis.call('SET', KEYS[i], id, 'EX', ttl) end
        for i = 4 + nkeys, 3 + nkeys + nset do redis.call('SET', KEYS[i], id, 'EX', ttl) end
        for i = 4 + nkeys + nset, 3 + nkeys + nset + nclear do
          if redis.call('GET', KEYS[i]) == id then redis.call('DEL', KEYS[i]) end
        end
        if forming == '1' then
          redis.call('SET', KEYS[3], id, 'EX', ttl)
        elseif formingNow == id then
          redis.call('DEL', KEYS[3])
        end
        redis.call('ZADD', KEYS[2], due, id)
        return 1
        """;

    // KEYS: match, due set, forming index, then the key and unfinished indexes that may point at it. ARGV: id.
    private const string Remove = """
        redis.call('DEL', KEYS[1])
        redis.call('ZREM', KEYS[2], ARGV[1])
        for i = 3, #KEYS do
          if redis.call('GET', KEYS[i]) == ARGV[1] then redis.call('DEL', KEYS[i]) end
        end
        return 1
        """;

    private readonly string prefix = settings.Value.Prefix + "ludo:";

    private IDatabase Db => redis.GetDatabase();

    /// <summary>The sorted set of match ids by the time their next step is due, in Unix milliseconds.</summary>
    public RedisKey DueSet => prefix + "due";

    public async Task<LudoMatch?> GetAsync(string matchId, CancellationToken cancellationToken)
    {
        var json = await Guard(() => Db.HashGetAsync(MatchKey(matchId), "json"));
        return json.IsNull ? null : JsonSerializer.Deserialize<LudoMatch>(json.ToString(), MatchJson.Options);
    }

    public async Task<string?> FindByKeyAsync(long keyId, CancellationToken cancellationToken) =>
        await Guard(() => Db.StringGetAsync(KeyIndex(keyId)));

    public async Task<string?> FindUnfinishedAsync(long playerId, CoinType currency, CancellationToken cancellationToken) =>
        await Guard(() => Db.StringGetAsync(UnfinishedIndex(playerId, currency)));

    public async Task<string?> FindFormingAsync(CoinType currency, CancellationToken cancellationToken) =>
        await Guard(() => Db.StringGetAsync(FormingIndex(currency)));

    /// <returns>False when the match or one of its keys is stored already, or another match of its currency is forming.</returns>
    public Task<bool> AddAsync(LudoMatch match, CancellationToken cancellationToken) => WriteAsync(match, "");

    public Task<bool> SaveAsync(LudoMatch match, long readVersion, CancellationToken cancellationToken) =>
        WriteAsync(match, readVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public async Task RemoveAsync(string matchId, CancellationToken cancellationToken)
    {
        var match = await GetAsync(matchId, cancellationToken);
        var keys = new List<RedisKey> { MatchKey(matchId), DueSet };
        if (match is not null)
        {
            keys.Add(FormingIndex(match.Currency));
            keys.AddRange(match.Seats.Select(s => s.KeyId).OfType<long>().Select(KeyIndex));
            keys.AddRange(match.Seats.Select(s => s.PlayerId).OfType<long>().Select(p => UnfinishedIndex(p, match.Currency)));
        }
        await Guard(() => Db.ScriptEvaluateAsync(Remove, [.. keys], [matchId]));
    }

    /// <summary>Ids of matches whose next step was due before <paramref name="before"/>, oldest first.</summary>
    public async Task<IReadOnlyList<string>> OverdueAsync(DateTimeOffset before, int count)
    {
        var ids = await Guard(() => Db.SortedSetRangeByScoreAsync(DueSet, double.NegativeInfinity, before.ToUnixTimeMilliseconds(),
            Exclude.Stop, Order.Ascending, 0, count));
        return [.. ids.Select(id => id.ToString())];
    }

    /// <summary>One instance at a time takes over an overdue match; the claim lapses by itself.</summary>
    public async Task<bool> ClaimAsync(string matchId, string instance, TimeSpan lapse) =>
        await Guard(() => Db.StringSetAsync(prefix + "claim:" + matchId, instance, lapse, When.NotExists));

    private async Task<bool> WriteAsync(LudoMatch match, string readVersion)
    {
        var people = match.Seats.Where(s => s.PlayerId is not null).ToList();
        var keyIndexes = match.Seats.Select(s => s.KeyId).OfType<long>().Select(KeyIndex).ToList();
        var stillPlaying = people.Where(s => !match.IsOver && s.Kind == SeatKind.Person).Select(s => UnfinishedIndex(s.PlayerId!.Value, match.Currency)).ToList();
        var cleared = people.Select(s => UnfinishedIndex(s.PlayerId!.Value, match.Currency)).Except(stillPlaying).ToList();
        RedisKey[] keys = [MatchKey(match.Id), DueSet, FormingIndex(match.Currency), .. keyIndexes, .. stillPlaying, .. cleared];
        var lifetime = match.EndsBy - time.GetUtcNow() + KeptAfterEnd;
        RedisValue[] args =
        [
            match.Id, readVersion, match.Version, JsonSerializer.Serialize(match, MatchJson.Options),
            match.DueAt.ToUnixTimeMilliseconds(), (long)Math.Max(KeptAfterEnd.TotalSeconds, lifetime.TotalSeconds),
            match.IsForming ? "1" : "0", keyIndexes.Count, stillPlaying.Count, cleared.Count,
        ];
        return (int)await Guard(() => Db.ScriptEvaluateAsync(Save, keys, args)) == 1;
    }

    private RedisKey MatchKey(string matchId) => prefix + "match:" + matchId;

    private RedisKey KeyIndex(long keyId) => prefix + "key:" + keyId;

    private RedisKey UnfinishedIndex(long playerId, CoinType currency) => prefix + "unfinished:" + playerId + ":" + (int)currency;

    private RedisKey FormingIndex(CoinType currency) => prefix + "forming:" + (int)currency;

    private static async Task<T> Guard<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception error) when (error is RedisException or RedisTimeoutException)
        {
            throw new MatchStoreUnavailableException(error);
        }
    }
}
