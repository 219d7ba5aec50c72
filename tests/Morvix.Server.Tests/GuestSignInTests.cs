using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;

namespace Morvix.Server.Tests;

public sealed class GuestSignInTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_device_gets_an_account_with_a_refer_code_avatar_and_sign_up_bonus(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync("3f9a77c0");

        var details = await host.CallAsync("get-user-details", player);

        Assert.Equal(200, details.StatusCode);
        Assert.StartsWith("Guest ", details.Text("Name"));
        // The e-mail is the device's secret: no answer carries it and the database keeps only its keyed hash.
        Assert.Equal("", details.Text("Email"));
        Assert.Matches("^[A-Z2-9]{8}$", details.Text("ReferCode"));
        Assert.Equal(100, details.Data.GetProperty("TokenBalance").GetInt64());
        Assert.Equal(0, details.Data.GetProperty("CoinBalance").GetInt64());
        var avatar = await host.Client.GetAsync(new Uri(details.Text("AvatarURL")).PathAndQuery.TrimStart('/'));
        Assert.Equal("image/png", avatar.Content.Headers.ContentType?.MediaType);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await avatar.Content.ReadAsByteArrayAsync())[..4]);

        await using var scope = host.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        var first = await db.LedgerEntries.SingleAsync();
        Assert.Equal(("signup", true, 100L, 1), (first.Category, first.IsCredit, first.Amount, first.Currency));
        var stored = await db.Players.SingleAsync();
        Assert.Matches("^guest-hmac:[0-9a-f]{64}$", stored.LoginKey);
        Assert.Equal("", stored.Email);
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, "guest-email-key")));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_guest_e_mail_key_setting_is_the_key_of_the_stored_hash(DatabaseKind kind)
    {
        var key = new byte[32];
        key[0] = 7;
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Auth:GuestEmailKey"] = Convert.ToBase64String(key) });

        await host.SignInGuestAsync("Device-K");

        await using var scope = host.CreateScope();
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(key,
            System.Text.Encoding.UTF8.GetBytes("device-k" + ServerHost.GuestSuffix)));
        Assert.Equal("guest-hmac:" + expected, (await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().Players.SingleAsync()).LoginKey);
        Assert.False(File.Exists(Path.Combine(host.DataDirectory, "guest-email-key")));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("https://play.example.test/hub", "https://play.example.test/hub/")]
    public async Task Avatar_and_game_addresses_come_from_the_public_url_or_else_from_the_request(string publicUrl, string? expectedRoot)
    {
        await using var host = await ServerHost.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Server:PublicBaseUrl"] = publicUrl });
        var root = expectedRoot ?? host.BaseAddress.AbsoluteUri;
        var player = await host.SignInGuestAsync("port-check");

        var details = await host.CallAsync("get-user-details", player);
        var game = await host.CallAsync("get-game-details", player);

        Assert.StartsWith(root + "avatars/", details.Text("AvatarURL"));
        Assert.Equal(root + "games/math/", game.Text("MathGameURl"));
        Assert.Equal(root + "download", game.Text("UpdateURL"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_device_signs_in_to_the_same_player_again(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var first = await host.SignInGuestAsync("device-A");
        var name = (await host.CallAsync("get-user-details", first)).Text("Name");

        var again = await host.SignInGuestAsync("DEVICE-a");
        var other = await host.SignInGuestAsync("device-B");

        Assert.Equal(first.UserId, again.UserId);
        Assert.NotEqual(first.AccessToken, again.AccessToken);
        Assert.Equal(name, (await host.CallAsync("get-user-details", again)).Text("Name"));
        Assert.Equal(100, (await host.CallAsync("get-user-balance", again)).Data.GetProperty("TokenBalance").GetInt64());
        Assert.NotEqual(first.UserId, other.UserId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_first_sign_ins_of_one_device_create_one_player(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => host.SignInGuestAsync("racing-device")));

        Assert.Single(players.Select(p => p.UserId).Distinct());
        await using var scope = host.CreateScope();
        Assert.Equal(1, await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().LedgerEntries.CountAsync());
    }

    public static IEnumerable<object[]> RefusedEmails =>
    [
        ["someone@gmail.com"],
        ["device-1_guest@other.example"],
        [ServerHost.GuestSuffix],
        ["dev ice" + ServerHost.GuestSuffix],
        ["<script>" + ServerHost.GuestSuffix],
        [new string('a', 129) + ServerHost.GuestSuffix],
        [""],
    ];

    [Theory, OnSqlite(nameof(RefusedEmails)), OnPostgres(nameof(RefusedEmails))]
    public async Task Anything_but_a_device_id_with_the_guest_suffix_is_refused(DatabaseKind kind, string email)
    {
        await using var host = await ServerHost.StartAsync(kind);

        var answer = await host.PostApiAsync("guest-login", new Dictionary<string, string> { ["email"] = email, ["user_id"] = "" });

        Assert.Equal(400, answer.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(answer.StatusMessage));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, answer.Data.ValueKind);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Sign_in_attempts_are_limited_per_client_address(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["RateLimits:SignInPermits"] = "3" });
        for (var i = 0; i < 3; i++)
        {
            await host.SignInGuestAsync("device-" + i);
        }

        var limited = await host.PostApiAsync("guest-login",
            new Dictionary<string, string> { ["email"] = "device-9" + ServerHost.GuestSuffix, ["user_id"] = "" });

        Assert.Equal(429, limited.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Renewals_are_limited_per_sign_in_not_by_the_sign_in_limit_of_their_address(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind,
            new Dictionary<string, string?> { ["RateLimits:SignInPermits"] = "2", ["RateLimits:RenewalPermits"] = "4" });
        var players = new[] { await host.SignInGuestAsync("device-1"), await host.SignInGuestAsync("device-2") };

        // Eight renewals from one address, four times its sign-in limit: players behind one NAT.
        for (var round = 0; round < 4; round++)
        {
            for (var i = 0; i < players.Length; i++)
            {
                var renewed = await host.RenewAsync(players[i]);
                Assert.Equal(200, renewed.StatusCode);
                players[i] = SignedInPlayer.From(renewed);
            }
        }
        var fifth = await host.RenewAsync(players[0]);
        var signIn = await host.PostApiAsync("guest-login",
            new Dictionary<string, string> { ["email"] = "device-3" + ServerHost.GuestSuffix, ["user_id"] = "" });

        Assert.Equal(429, fifth.StatusCode);
        Assert.Equal(429, signIn.StatusCode);
        Assert.Equal(200, (await host.CallAsync("get-user-balance", players[1])).StatusCode);
    }
}
