/*
 * Tests redeem codes from creation to payout: who is paid, how often, until when, and how many
 * wrong guesses are let through. CreateAsync makes a code directly through the service in a scope
 * of its own, while RedeemAsync goes through the API as a signed-in player, so the limits are met
 * the way a client meets them. Time moves only through the host's clock, which is how codes expire
 * and the hourly limit reopens.
 */
using Morvix.Server.Domain;
using Morvix.Server.Domain.Redeem;

namespace Morvix.Server.Tests;

public sealed class RedeemTests
{
    private static async Task<string> CreateAsync(ServerHost host, int uses, TimeSpan lifetime, CoinType currency = CoinType.Coin)
    {
        await using var scope = host.CreateScope();
        return (await scope.ServiceProvider.GetRequiredService<RedeemService>().CreateAsync(currency, 250, uses, lifetime, "test", default)).Text;
    }

    private static Task<Envelope> RedeemAsync(ServerHost host, SignedInPlayer player, string code) =>
        host.CallAsync("get-redeem-code-reward", player, Economy.Body(("code", code)));

    [Theory, OnSqlite, OnPostgres]
    public async Task A_code_pays_each_player_once_up_to_its_number_of_players_until_it_expires(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var code = await CreateAsync(host, uses: 2, TimeSpan.FromDays(1));
        var expiring = await CreateAsync(host, uses: 5, TimeSpan.FromHours(1));
        Assert.Matches("^[A-HJ-NP-Z2-9]{4}(-[A-HJ-NP-Z2-9]{4}){3}$", code);
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        var cat = await host.SignInGuestAsync("cat");

        // Typed without dashes and in lower case, the code must still be found.
        var first = await RedeemAsync(host, ann, code.Replace("-", "").ToLowerInvariant());
        Assert.Equal((200, 2, 250), (first.StatusCode, first.Data.GetProperty("CoinType").GetInt32(), first.Data.GetProperty("CoinAmount").GetInt32()));
        Assert.Equal(409, (await RedeemAsync(host, ann, code)).StatusCode);
        // Ann has taken one of the two uses, so four simultaneous requests from two players
        // compete for the last one. Exactly one may win; a check made apart from the booking could
        // let two through.
        var parallel = await Task.WhenAll(new[] { bob, cat, bob, cat }.Select(p => Task.Run(() => RedeemAsync(host, p, code))));
        Assert.Single(parallel, a => a.StatusCode == 200);
        // The clock moves by exactly the lifetime of the second code, so a code is already refused
        // at its expiry instant.
        host.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(400, (await RedeemAsync(host, ann, expiring)).StatusCode);

        Assert.Equal(250, (await host.BalanceAsync(ann)).Coins);
        Assert.Equal(250, (await host.BalanceAsync(bob)).Coins + (await host.BalanceAsync(cat)).Coins);
        var row = (await host.CallAsync("get-user-transactions", ann)).Data[0];
        Assert.Equal(("redeem", 1), (row.GetProperty("Category").GetString(), row.GetProperty("IsCredit").GetInt32()));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Ten_thousand_guesses_reach_the_code_check_a_hundred_times_an_hour_per_player_and_address(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var code = await CreateAsync(host, uses: 1, TimeSpan.FromDays(30));
        var ann = await host.SignInGuestAsync("ann");
        // Dropping the real code from the guesses makes sure that each one is wrong and that the
        // single use is still there at the end.
        var guesses = Enumerable.Range(0, 10_000).Select(_ => RedeemCodeText.Create()).Where(g => g != code).ToList();

        var statuses = new List<int>();
        foreach (var chunk in guesses.Chunk(500))
        {
            statuses.AddRange((await Task.WhenAll(chunk.Select(g => RedeemAsync(host, ann, g)))).Select(a => a.StatusCode));
        }
        // Bob has made no attempt yet and sends the right code, so a 429 can only come from the
        // limit on the address he shares with ann.
        var fromSameAddress = await RedeemAsync(host, await host.SignInGuestAsync("bob"), code);

        Assert.Equal(100, statuses.Count(s => s == 400));
        Assert.Equal(guesses.Count - 100, statuses.Count(s => s == 429));
        Assert.Equal(429, fromSameAddress.StatusCode);
        host.Clock.Advance(TimeSpan.FromHours(1));
        // Success here also shows that bob's refused request did not consume the code's only use.
        Assert.Equal(200, (await RedeemAsync(host, ann, code)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_guess_limit_holds_across_a_second_instance_on_the_same_database(DatabaseKind kind)
    {
        var limit = new Dictionary<string, string?> { ["Redeem:AttemptsPerHour"] = "3" };
        await using var first = await ServerHost.StartAsync(kind, Economy.LongSessions(limit));
        var code = await CreateAsync(first, uses: 5, TimeSpan.FromDays(30));
        var ann = await first.SignInGuestAsync("ann");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(400, (await RedeemAsync(first, ann, RedeemCodeText.Create())).StatusCode);
        }

        // The second host must reach the first one's data on either database: through this
        // connection string for Postgres, through the data directory passed below for SQLite.
        var shared = new Dictionary<string, string?>(limit)
        {
            ["ConnectionStrings:Postgres"] = first.Services.GetRequiredService<Morvix.Server.Data.DatabaseOptions>().PostgresConnectionString,
        };
        await using var second = await ServerHost.StartAsync(kind, Economy.LongSessions(shared), first.DataDirectory);
        var again = SignedInPlayer.From(await second.PostApiAsync("guest-login",
            new Dictionary<string, string> { ["email"] = "ann" + ServerHost.GuestSuffix, ["user_id"] = "" }));

        // The second instance has seen no guess itself, so it can refuse the right code only by
        // counting the three attempts stored by the first.
        Assert.Equal(429, (await RedeemAsync(second, again, code)).StatusCode);
        second.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(200, (await RedeemAsync(second, again, code)).StatusCode);
    }
}
