/*
 * Tests moving a guest account from one device identifier to another through guest-move, and what
 * signing in answers afterwards. A successful move hands the account to the new identifier and
 * retires the old one, which then signs nobody in, even if no guest had used it. The tests compare
 * player ids to tell which account a sign-in reached, since an unknown identifier gets a new
 * guest. The last test covers a separate path: the migration that replaces login keys stored in
 * the clear.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Tests;

/// <summary>A guest moves from the identifier anyone could work out to the hub's new secret one.</summary>
public sealed class GuestMoveTests
{
    /// <summary>
    /// The call is made without a signed-in player and with an empty user_id, so the two
    /// identifiers are all that names the account.
    /// </summary>
    private static Task<Envelope> MoveAsync(ServerHost host, string earlier, string device) =>
        host.PostApiAsync("guest-move", new Dictionary<string, string>
        {
            ["earlier_email"] = earlier + ServerHost.GuestSuffix,
            ["email"] = device + ServerHost.GuestSuffix,
            ["user_id"] = "",
        });

    private static Task<Envelope> GuestLoginAsync(ServerHost host, string device) =>
        host.PostApiAsync("guest-login", new Dictionary<string, string> { ["email"] = device + ServerHost.GuestSuffix, ["user_id"] = "" });

    [Theory, OnSqlite, OnPostgres]
    public async Task After_the_move_the_new_identifier_is_the_guest_and_the_old_one_signs_nobody_in(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var guest = await host.SignInGuestAsync("derived-from-machine-id");

        var moved = await MoveAsync(host, "derived-from-machine-id", "new-secret-id");
        // A repeat with the same target counts as done and answers true, so a client that missed
        // the first answer can send the move again.
        var again = await MoveAsync(host, "derived-from-machine-id", "new-secret-id");

        Assert.Equal((200, 200), (moved.StatusCode, again.StatusCode));
        Assert.Equal((true, true), (moved.Data.GetBoolean(), again.Data.GetBoolean()));
        Assert.Equal(guest.UserId, (await host.SignInGuestAsync("new-secret-id")).UserId);
        // The attack: the old identifier is the keyed hash of a readable file, so anyone could send it.
        var attacker = await GuestLoginAsync(host, "derived-from-machine-id");
        Assert.Equal(401, attacker.StatusCode);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, attacker.Data.ValueKind);
        // The same retired identifier with a different target answers false, and that target then
        // gets an account of its own.
        Assert.False((await MoveAsync(host, "derived-from-machine-id", "attackers-id")).Data.GetBoolean());
        Assert.NotEqual(guest.UserId, (await host.SignInGuestAsync("attackers-id")).UserId);
        // The sessions of the guest go on.
        Assert.Equal(200, (await host.RenewAsync(guest)).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_move_onto_an_identifier_that_has_a_guest_is_refused_and_one_with_no_earlier_guest_retires_it(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var first = await host.SignInGuestAsync("earlier-a");
        var taken = await host.SignInGuestAsync("taken-b");

        // The target already has an account, so the move changes nothing: both identifiers still
        // reach their own players.
        Assert.False((await MoveAsync(host, "earlier-a", "taken-b")).Data.GetBoolean());
        Assert.Equal(first.UserId, (await host.SignInGuestAsync("earlier-a")).UserId);
        Assert.Equal(taken.UserId, (await host.SignInGuestAsync("taken-b")).UserId);
        Assert.False((await MoveAsync(host, "same-c", "same-c")).Data.GetBoolean());

        // No guest had the first identifier, yet the move answers true and retires it; without
        // that, the login below would create a guest instead of giving 401.
        Assert.True((await MoveAsync(host, "never-used-d", "fresh-e")).Data.GetBoolean());
        Assert.Equal(401, (await GuestLoginAsync(host, "never-used-d")).StatusCode);
        // The earlier address is an ordinary mail address without the guest suffix, so the request
        // itself is rejected with 400 instead of being answered with false.
        Assert.Equal(400, (await host.PostApiAsync("guest-move", new Dictionary<string, string>
        { ["earlier_email"] = "someone@gmail.com", ["email"] = "fresh-f" + ServerHost.GuestSuffix, ["user_id"] = "" })).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_moves_of_one_guest_move_it_once(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var guest = await host.SignInGuestAsync("racing-earlier");

        // Whichever request wins, the others must find the move done and answer true as well; the
        // single retired row shows that they added none of their own.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => MoveAsync(host, "racing-earlier", "racing-new")));

        Assert.All(answers, a => Assert.True(a.Data.GetBoolean()));
        Assert.Equal(guest.UserId, (await host.SignInGuestAsync("racing-new")).UserId);
        await using var scope = host.CreateScope();
        Assert.Equal(1, await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().RetiredGuestLogins.CountAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Guests_an_earlier_server_kept_in_the_clear_are_rekeyed_at_start_and_keep_their_account(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        long id;
        await using (var scope = host.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
            // Stored in the older form, with the identifier readable in both LoginKey and Email.
            // The scope ends before the migration runs, so the later check reads the row through a
            // new context and not from this tracked object.
            var old = new Player
            {
                LoginKey = "guest:old-device" + ServerHost.GuestSuffix,
                Name = "Guest 1234",
                Email = "old-device" + ServerHost.GuestSuffix,
                ReferCode = "OLDGST22",
            };
            db.Players.Add(old);
            await db.SaveChangesAsync();
            id = old.Id;
        }

        await DatabaseMigrator.MigrateAsync(host.Services);

        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), (await host.SignInGuestAsync("old-device")).UserId);
        await using (var scope = host.CreateScope())
        {
            var stored = await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().Players.SingleAsync(p => p.Id == id);
            Assert.StartsWith("guest-hmac:", stored.LoginKey);
            Assert.Equal("", stored.Email);
        }
    }
}
