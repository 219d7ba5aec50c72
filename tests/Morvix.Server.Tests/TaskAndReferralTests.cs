/*
 * Tests referrals and the tasks that reward them. Players are linked by entering each other's
 * refer codes, and ReferredGuestAsync builds such a friend, with or without a finished game. A
 * friend counts towards the referrer's tasks only after finishing a game and renewing the sign-in
 * a day later, so the tests advance the clock and then renew. The remaining tests guard the links
 * themselves, which must not form a loop even when requests race, and the claims, which must pay
 * each finished task once.
 */
using System.Text.Json;

namespace Morvix.Server.Tests;

public sealed class TaskAndReferralTests
{
    private static async Task<string> ReferCodeAsync(ServerHost host, SignedInPlayer player) =>
        (await host.CallAsync("get-user-details", player)).Text("ReferCode");

    private static Task<Envelope> SetReferrerAsync(ServerHost host, SignedInPlayer player, string code) =>
        host.CallAsync("set-referrer-code", player, Economy.Body(("referrer_code", code)));

    /// <summary>A new guest that enters the code and, when it <paramref name="plays"/>, finishes one math game.</summary>
    private static async Task<SignedInPlayer> ReferredGuestAsync(ServerHost host, string device, string code, bool plays)
    {
        var friend = await host.SignInGuestAsync(device);
        Assert.Equal(200, (await SetReferrerAsync(host, friend, code)).StatusCode);
        if (plays)
        {
            await host.PlayToScoreAsync(friend, 0);
        }
        return friend;
    }

    /// <summary>
    /// The first row is the referral task with a goal of 1, so this reads 0 or 1 however many
    /// friends there are.
    /// </summary>
    private static async Task<int> ReferTaskProgressAsync(ServerHost host, SignedInPlayer player) =>
        (await host.CallAsync("get-user-tasks-status", player)).Data[0].GetProperty("Completed").GetInt32();

    [Theory, OnSqlite, OnPostgres]
    public async Task Referrals_check_the_code_answer_only_the_name_and_never_loop(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        var cat = await host.SignInGuestAsync("cat");
        var annCode = await ReferCodeAsync(host, ann);

        // The lower-case form must be recognised as the player's own code, or changing the case
        // would get round the rule.
        Assert.Equal("You cannot refer yourself", (await SetReferrerAsync(host, ann, annCode.ToLowerInvariant())).StatusMessage);
        Assert.Equal("Invalid Referrer Code", (await SetReferrerAsync(host, bob, "ZZZZZZZZ")).StatusMessage);
        // A valid code with one more character must not match by its beginning.
        Assert.Equal("Invalid Referrer Code", (await SetReferrerAsync(host, bob, annCode + "X")).StatusMessage);

        var set = await SetReferrerAsync(host, bob, annCode.ToLowerInvariant());
        Assert.Equal(200, set.StatusCode);
        // The answer goes to whoever enters the code, so it may reveal the referrer's name and
        // nothing else.
        Assert.Equal(["Name"], set.Data.EnumerateObject().Select(p => p.Name));
        Assert.Equal((await host.CallAsync("get-user-details", ann)).Text("Name"), set.Text("Name"));
        Assert.Equal(set.Text("Name"), (await host.CallAsync("get-user-details", bob)).Text("Referrer"));
        // Cat's code is valid, so the 409 comes from bob already having a referrer: the first one
        // stays.
        Assert.Equal(409, (await SetReferrerAsync(host, bob, await ReferCodeAsync(host, cat))).StatusCode);

        // ann -> bob -> cat: neither bob nor cat may become ann's referrer.
        Assert.Equal(200, (await SetReferrerAsync(host, cat, await ReferCodeAsync(host, bob))).StatusCode);
        Assert.Equal(400, (await SetReferrerAsync(host, ann, await ReferCodeAsync(host, bob))).StatusCode);
        Assert.Equal(400, (await SetReferrerAsync(host, ann, await ReferCodeAsync(host, cat))).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Players_naming_each_other_round_a_ring_at_once_never_close_it(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var rings = new List<(SignedInPlayer Player, string Code)[]>();
        // A ring of two closes directly, while rings of three and four close only through players
        // in between, so the check has to follow the chain. Repeating the sizes gives the race
        // more chances to happen.
        foreach (var size in new[] { 2, 2, 2, 2, 2, 2, 2, 2, 3, 3, 3, 4, 4, 4 })
        {
            var ring = new (SignedInPlayer, string)[size];
            for (var i = 0; i < size; i++)
            {
                var player = await host.SignInGuestAsync($"ring-{rings.Count}-{i}");
                ring[i] = (player, await ReferCodeAsync(host, player));
            }
            rings.Add(ring);
        }

        // Each player names the next one of the ring; the last names the first.
        var answers = await Task.WhenAll(rings.Select(ring => Task.WhenAll(ring.Select((member, i) =>
            Task.Run(() => SetReferrerAsync(host, member.Player, ring[(i + 1) % ring.Length].Code))))));

        Assert.All(answers, ring =>
        {
            // Any single refusal breaks the ring, so of three players two succeed and one gets
            // 400. More successes would mean a closed loop, fewer a needless refusal.
            Assert.Equal(ring.Length - 1, ring.Count(a => a.StatusCode == 200));
            Assert.Equal(400, ring.Single(a => a.StatusCode != 200).StatusCode);
        });
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Tasks_show_progress_and_a_claim_pays_the_first_finished_task_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        var tasks = await host.CallAsync("get-user-tasks-status", ann);
        Assert.Equal(
            """[{"RewardType":1,"TaskType":1,"Reward":500,"OutOF":1,"Completed":0,"Claimed":false},{"RewardType":1,"TaskType":1,"Reward":3000,"OutOF":5,"Completed":0,"Claimed":false},{"RewardType":1,"TaskType":0,"Reward":150,"OutOF":3,"Completed":0,"Claimed":false}]""",
            JsonSerializer.Serialize(tasks.Data));
        // With no task finished there is nothing to claim.
        Assert.Equal(409, (await host.CallAsync("get-user-tasks", ann)).StatusCode);

        var annCode = await ReferCodeAsync(host, ann);
        var friends = new List<SignedInPlayer>();
        for (var i = 0; i < 6; i++)
        {
            friends.Add(await ReferredGuestAsync(host, $"friend-{i}", annCode, plays: true));
        }
        // The friends have played, but they count only once they come back a day later, which the
        // renewals below stand for.
        host.Clock.Advance(TimeSpan.FromDays(1));
        foreach (var friend in friends)
        {
            Assert.Equal(200, (await host.RenewAsync(friend)).StatusCode);
        }
        // Six friends finish the tasks with goals of 1 and 5, so two of the eight simultaneous
        // claims can pay and the other six must get 409.
        var claims = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => host.CallAsync("get-user-tasks", ann))));

        // Sorted because the claims run at once and their answers may pay the two tasks in either
        // position.
        Assert.Equal([500, 3000], claims.Where(c => c.StatusCode == 200).Select(c => c.Data.GetProperty("CoinAmount").GetInt32()).Order());
        Assert.All(claims.Where(c => c.StatusCode != 200), c => Assert.Equal(409, c.StatusCode));
        // The 100 tokens were there from sign-up; 3500 is 500 plus 3000, so neither reward was
        // paid twice.
        Assert.Equal(100 + 3500, (await host.BalanceAsync(ann)).Tokens);
        var after = (await host.CallAsync("get-user-tasks-status", ann)).Data.EnumerateArray()
            .Select(t => (t.GetProperty("Completed").GetInt32(), t.GetProperty("Claimed").GetBoolean())).ToArray();
        // Progress stops at the goal so that the hub's "Completed equals OutOF" shows it finished.
        Assert.Equal([(1, true), (5, true), (0, false)], after);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Guests_made_by_a_script_earn_their_referrer_nothing_while_a_real_friend_counts(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        var annCode = await ReferCodeAsync(host, ann);

        // Five guests made and pointed at ann's code in a moment, as a script does.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(i => ReferredGuestAsync(host, $"bot-{i}", annCode, plays: i % 2 == 0)));
        // Three of the five bots, those with an even number, finished a game, and still none
        // counts without coming back later.
        Assert.Equal(0, await ReferTaskProgressAsync(host, ann));
        Assert.Equal(409, (await host.CallAsync("get-user-tasks", ann)).StatusCode);

        var friend = await ReferredGuestAsync(host, "friend", annCode, plays: true);
        var idle = await ReferredGuestAsync(host, "idle", annCode, plays: false);
        host.Clock.Advance(TimeSpan.FromHours(25));
        // Time passing is not enough either: the friend has played and 25 hours have gone by, but
        // there has been no return yet.
        Assert.Equal(0, await ReferTaskProgressAsync(host, ann));
        // Coming back a day later: the friend finished a game, the idle guest did not.
        Assert.Equal(200, (await host.RenewAsync(friend)).StatusCode);
        Assert.Equal(200, (await host.RenewAsync(idle)).StatusCode);

        Assert.Equal(1, await ReferTaskProgressAsync(host, ann));
        Assert.Equal(500, (await host.CallAsync("get-user-tasks", ann)).Data.GetProperty("CoinAmount").GetInt32());
        Assert.Equal(100 + 500, (await host.BalanceAsync(ann)).Tokens);
    }
}
