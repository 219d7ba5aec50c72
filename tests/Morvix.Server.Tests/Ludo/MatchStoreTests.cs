/*
 * Holds the in-memory and the Redis match store to one set of promises, by running the same steps
 * on each. A match is added once and then saved with the version the writer last read; a save
 * against another version is refused. Lookups by key, by player and currency and by forming
 * currency must change together with each accepted write and stay as they were after a refused
 * one. The last test covers overdue steps and claims, which it calls on the Redis store itself.
 * Helper methods build the matches, and Stores opens and closes what each kind needs.
 */
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;
using Morvix.Server.Ludo;
using StackExchange.Redis;

namespace Morvix.Server.Tests.Ludo;

/// <summary>Both match stores keep the same promises: versioned saves and indexes that follow every save.</summary>
public sealed class MatchStoreTests
{
    /// <summary>
    /// A fixed moment, so due times can be set a few seconds before or after it without depending
    /// on the real clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A second add or save next to a stored forming token match of ann (key 1) and bob (key 2).</summary>
    public static TheoryData<string, string, bool> Writes => new()
    {
        { "memory", "save of the version read", true },
        { "memory", "save of an older version", false },
        { "memory", "add of the same match again", false },
        { "memory", "add of a match seating a seated key", false },
        { "memory", "add of another forming match of the currency", false },
        { "memory", "add of a forming match of the other currency", true },
        { "memory", "add of a started match of the currency", true },
        { "redis", "save of the version read", true },
        { "redis", "save of an older version", false },
        { "redis", "add of the same match again", false },
        { "redis", "add of a match seating a seated key", false },
        { "redis", "add of another forming match of the currency", false },
        { "redis", "add of a forming match of the other currency", true },
        { "redis", "add of a started match of the currency", true },
    };

    [RedisTheory, MemberData(nameof(Writes))]
    public async Task A_write_is_taken_only_when_no_other_write_or_match_stands_against_it(string kind, string write, bool taken)
    {
        await using var stores = await Stores.OpenAsync(kind);
        var store = stores.Store;
        // Each pair is a player id and a key id, so ann is player 1 with key 10 and bob is player
        // 2 with key 20.
        var stored = Forming("m1", CoinType.Token, (1, 10), (2, 20));
        Assert.True(await store.AddAsync(stored, default));
        // A match is added at version 0; the writer raises the number itself and passes the one it
        // read, here 0, as the expected version.
        stored.Version = 1;
        Assert.True(await store.SaveAsync(stored, 0, default));

        // A second writer's copy of the same match. The store now holds version 1, so saving it
        // against 1 is taken and against 0 is refused.
        var next = Forming("m1", CoinType.Token, (1, 10), (2, 20));
        next.Version = 2;
        // Each refused add clashes in one point only: the repeated m1 has another currency and
        // key, the match with key 20 is a started coin match, and the second forming token match
        // has a new id and key. A refusal therefore points to a single rule.
        var accepted = write switch
        {
            "save of the version read" => await store.SaveAsync(next, 1, default),
            "save of an older version" => await store.SaveAsync(next, 0, default),
            "add of the same match again" => await store.AddAsync(Forming("m1", CoinType.Coin, (3, 30)), default),
            "add of a match seating a seated key" => await store.AddAsync(Started("m2", CoinType.Coin, (3, 30), (2, 20)), default),
            "add of another forming match of the currency" => await store.AddAsync(Forming("m2", CoinType.Token, (3, 30)), default),
            "add of a forming match of the other currency" => await store.AddAsync(Forming("m2", CoinType.Coin, (3, 30)), default),
            "add of a started match of the currency" => await store.AddAsync(Started("m2", CoinType.Token, (3, 30)), default),
            _ => throw new ArgumentOutOfRangeException(nameof(write)),
        };

        Assert.Equal(taken, accepted);
        var now = await store.GetAsync("m1", default);
        // Only the accepted save brings the stored match to version 2; a refused write, or an add
        // of m2, leaves it at 1.
        Assert.Equal(write == "save of the version read" ? 2 : 1, now!.Version);
        // Whatever was tried, m1 stays the token match that takes people; neither a started match
        // nor one of the other currency may displace it.
        Assert.Equal("m1", await store.FindFormingAsync(CoinType.Token, default));
        // Key 30 occurs only in the matches being added, so it leads to m2 after an accepted add
        // and nowhere otherwise.
        Assert.Equal(taken && write.Contains("add", StringComparison.Ordinal) ? "m2" : null, await store.FindByKeyAsync(30, default));
        // A refused add must be refused as a whole: an index entry left for player 3 would point
        // to a match that was never stored.
        if (!taken)
        {
            Assert.Null(await store.FindUnfinishedAsync(3, CoinType.Coin, default));
            Assert.Null(await store.FindUnfinishedAsync(3, CoinType.Token, default));
        }
    }

    [RedisTheory, InlineData("memory"), InlineData("redis")]
    public async Task The_indexes_follow_a_match_from_forming_to_its_removal(string kind)
    {
        await using var stores = await Stores.OpenAsync(kind);
        var store = stores.Store;
        var match = Forming("m1", CoinType.Coin, (1, 10));
        Assert.True(await store.AddAsync(match, default));
        Assert.Equal("m1", await store.FindFormingAsync(CoinType.Coin, default));
        Assert.Null(await store.FindFormingAsync(CoinType.Token, default));

        // Bob sits down, then the match closes: it takes nobody any more.
        match.Seats.Add(Person(LudoColor.Green, 2, 20));
        // Every step below follows this pattern: change the match, set the version one higher,
        // then save against the one before.
        match.Version = 1;
        Assert.True(await store.SaveAsync(match, 0, default));
        // Bob was not in the match when it was added, so the save has to index his key and player
        // as well.
        Assert.Equal("m1", await store.FindByKeyAsync(20, default));
        Assert.Equal("m1", await store.FindUnfinishedAsync(2, CoinType.Coin, default));
        QuickMatchSeats.Close(match);
        match.Version = 2;
        Assert.True(await store.SaveAsync(match, 1, default));
        // A closed match must leave the forming index, or the next person to join would be sent to
        // a match that takes nobody.
        Assert.Null(await store.FindFormingAsync(CoinType.Coin, default));

        // Bob leaves for good: his key still finds the match, his unfinished match is gone; ann's stays until the end.
        QuickMatchSeats.ReplaceWithComputer(match, match.Seat(LudoColor.Green));
        match.Version = 3;
        Assert.True(await store.SaveAsync(match, 2, default));
        // The key has to stay, so that someone coming back with it can be told that the match was
        // left.
        Assert.Equal("m1", await store.FindByKeyAsync(20, default));
        Assert.Null(await store.FindUnfinishedAsync(2, CoinType.Coin, default));
        Assert.Equal("m1", await store.FindUnfinishedAsync(1, CoinType.Coin, default));
        match.End = MatchEnd.Won;
        match.Version = 4;
        Assert.True(await store.SaveAsync(match, 3, default));
        Assert.Null(await store.FindUnfinishedAsync(1, CoinType.Coin, default));
        // The end clears the player's unfinished match, but the key leads to the match until it is
        // removed.
        Assert.Equal("m1", await store.FindByKeyAsync(10, default));

        await store.RemoveAsync("m1", default);
        Assert.Null(await store.GetAsync("m1", default));
        // Removal has to clear the keys of both seats, including that of bob, who had already been
        // replaced.
        Assert.Null(await store.FindByKeyAsync(10, default));
        Assert.Null(await store.FindByKeyAsync(20, default));
    }

    [RedisFact]
    public async Task Only_steps_due_before_the_given_time_are_overdue_and_one_instance_claims_each()
    {
        await using var stores = await Stores.OpenAsync("redis");
        // The cast is needed because overdue steps and claims are called on the Redis store, not
        // through the interface.
        var store = (RedisMatchStore)stores.Store;
        var early = Started("early", CoinType.Token, (1, 10));
        // One due time lies 5 seconds before Now and the other 5 seconds after, so asking at Now
        // must return only this match.
        early.DueAt = Now.AddSeconds(-5);
        var late = Started("late", CoinType.Token, (2, 20));
        late.DueAt = Now.AddSeconds(5);
        Assert.True(await store.AddAsync(early, default));
        Assert.True(await store.AddAsync(late, default));

        Assert.Equal(["early"], await store.OverdueAsync(Now, 10));
        Assert.True(await store.ClaimAsync("early", "a", TimeSpan.FromSeconds(5)));
        // A claim is held under the instance's name for the time given; while "a" holds it, "b"
        // must not make the same step.
        Assert.False(await store.ClaimAsync("early", "b", TimeSpan.FromSeconds(5)));

        // A step made moves the match's due time; a removed match is due no more.
        early.DueAt = Now.AddSeconds(10);
        early.Version = 1;
        Assert.True(await store.SaveAsync(early, 0, default));
        // The due time went from Now - 5 to Now + 10, so the old entry must be replaced and not
        // kept beside the new one.
        Assert.Empty(await store.OverdueAsync(Now, 10));
        await store.RemoveAsync("late", default);
        // At Now + 20 both due times, + 10 and + 5, have passed; only the removal keeps "late" off
        // the list.
        Assert.Equal(["early"], await store.OverdueAsync(Now.AddSeconds(20), 10));
    }

    private static LudoMatch Forming(string id, CoinType currency, params (long Player, long Key)[] people)
    {
        var match = Started(id, currency, people);
        // This is the only difference from a started match, and it is what makes a store list the
        // match as forming.
        match.FormingUntil = Now.AddSeconds(8);
        return match;
    }

    /// <summary>
    /// Colours follow the order of the pairs: index 0 is red and index 1 green. No version is set,
    /// so a new match starts at 0, which the first save expects.
    /// </summary>
    private static LudoMatch Started(string id, CoinType currency, params (long Player, long Key)[] people) => new()
    {
        Id = id,
        Currency = currency,
        Seats = [.. people.Select((p, i) => Person((LudoColor)i, p.Player, p.Key))],
        StartedAt = Now,
        EndsBy = Now.AddHours(2),
        DueAt = Now,
    };

    /// <summary>
    /// The key and player ids set here are what the stores' lookups are tested with; the name is
    /// only "p" and the player id.
    /// </summary>
    private static MatchSeat Person(LudoColor color, long player, long key) =>
        new() { Color = color, Kind = SeatKind.Person, Name = "p" + player, PlayerId = player, KeyId = key };

    /// <summary>The store under test and, for Redis, its own server.</summary>
    private sealed class Stores : IAsyncDisposable
    {
        /// <summary>
        /// Null for the in-memory store, which needs neither a server nor a connection.
        /// </summary>
        private readonly RedisServer? server;
        private readonly ConnectionMultiplexer? connection;

        private Stores(IMatchStore store, RedisServer? server, ConnectionMultiplexer? connection)
        {
            Store = store;
            this.server = server;
            this.connection = connection;
        }

        public IMatchStore Store { get; }

        public static async Task<Stores> OpenAsync(string kind)
        {
            if (kind == "memory")
            {
                return new Stores(new InMemoryMatchStore(), null, null);
            }
            // Each call starts a server of its own, so matches named m1 in different tests cannot
            // meet.
            var server = await RedisServer.StartAsync();
            var connection = await ConnectionMultiplexer.ConnectAsync(server.Configuration);
            // The store gets a clock fixed at the same Now from which the matches' times are
            // counted.
            var store = new RedisMatchStore(connection, Options.Create(new RedisSettings { Configuration = server.Configuration }),
                new FakeTimeProvider(Now));
            return new Stores(store, server, connection);
        }

        public async ValueTask DisposeAsync()
        {
            // The connection is closed before its server, so that it does not see the server
            // disappear while still open.
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
            if (server is not null)
            {
                await server.DisposeAsync();
            }
        }
    }
}
