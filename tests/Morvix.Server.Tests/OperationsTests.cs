/*
 * Checks how the server behaves in operation: health and API description, what its logs reveal,
 * file permissions, response headers, a crowded or restarted database and the signing key across
 * restarts. Each test starts its own host, brings it into the state in question and looks from
 * outside at replies, log lines or files. Tests that need to prepare or reuse the data directory
 * create it themselves and clean it up in a finally block.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.EntityFrameworkCore;

namespace Morvix.Server.Tests;

public sealed class OperationsTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Health_endpoints_answer_and_the_OpenAPI_document_lists_the_api(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        Assert.Equal("Healthy", await host.Client.GetStringAsync("health/live"));
        Assert.Equal("Healthy", await host.Client.GetStringAsync("health/ready"));
        using var document = JsonDocument.Parse(await host.Client.GetStringAsync("openapi/v1.json"));
        // The keys of the paths object are the routes themselves.
        var paths = document.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("/api/ajax/guest-login", paths);
        Assert.Contains("/api/ajax/get-user-balance", paths);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task No_log_line_carries_a_token_or_a_sign_in_link(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Auth:DevelopmentSignIn"] = "true" });
        var guest = await host.SignInGuestAsync();
        var renewed = SignedInPlayer.From(await host.RenewAsync(guest));
        await host.CallAsync("get-user-details", renewed);
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        // Renews a second time with the guest's first refresh token, which was already used above.
        // The reply does not matter here, only what gets logged about it.
        await host.RenewAsync(guest);
        // The sign-in link carries its tokens in the query, so they are taken from there to be
        // searched for below.
        var link = QueryHelpers.ParseQuery((await DevelopmentSignInForm.SignInAsync(host, "Ada", "ada@example.com", "s7")).Query);
        await host.Client.GetAsync("refer-a-friend?refer_code=SECRETQUERY");

        // Besides the tokens, this looks for a query value, the word that precedes a token in the
        // Authorization header and the guest's device name.
        string[] secrets = [guest.AccessToken, guest.RefreshToken, renewed.AccessToken, renewed.RefreshToken,
            link["access_token"]!, link["refresh_token"]!, "SECRETQUERY", "Bearer", "device-1" + ServerHost.GuestSuffix];
        // Proves that requests are logged at all; with an empty log the next check would pass
        // without testing anything.
        Assert.Contains(host.Logs.Lines, l => l.Contains("/api/ajax/refresh-token"));
        Assert.All(host.Logs.Lines, line => Assert.DoesNotContain(secrets, line.Contains));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Data_files_and_folders_are_private_to_the_servers_user(DatabaseKind kind)
    {
        // Unix file modes do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var dataDirectory = Directory.CreateTempSubdirectory("morvix-server-modes.").FullName;
        // Opens the folder to other users (755) on purpose. It is created as private, so without
        // this the test would pass even if the server never tightened the mode.
        File.SetUnixFileMode(dataDirectory, (UnixFileMode)0b111_101_101);
        try
        {
            await using (var host = await ServerHost.StartAsync(kind, dataDirectory: dataDirectory))
            {
                await host.SignInGuestAsync();
                // 700: the server must have closed the existing folder to group and others.
                // Checked while the host runs, since SQLite's side files may vanish when it stops.
                Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(dataDirectory));
                var files = Directory.GetFiles(dataDirectory);
                if (kind == DatabaseKind.Sqlite)
                {
                    // The write-ahead log is created by SQLite and not by the server's own code,
                    // so its presence makes sure that the loop below covers such a file.
                    Assert.Contains(Path.Combine(dataDirectory, "morvix.db-wal"), files);
                }
                foreach (var file in files)
                {
                    // 600 for every file. The path is part of the comparison so that a failure
                    // names the file.
                    Assert.Equal((file, (UnixFileMode)0b110_000_000), (file, File.GetUnixFileMode(file)));
                }
            }
        }
        finally
        {
            ServerHost.ClearSqlitePool(dataDirectory);
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Every_answer_carries_the_security_headers_and_pages_a_strict_content_policy(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        using var page = await host.Client.GetAsync("privacy-policy?webview=true");
        // Sent without a token, and its status is not checked: the headers must be there whatever
        // the answer is.
        using var api = await host.Client.PostAsync("api/ajax/get-user-balance", new StringContent("{}"));
        using var game = await host.Client.GetAsync("games/math/index.html");

        foreach (var answer in new[] { page, api, game })
        {
            // Single also fails when a header is sent twice.
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.Equal("DENY", answer.Headers.GetValues("X-Frame-Options").Single());
            Assert.Equal("no-referrer", answer.Headers.GetValues("Referrer-Policy").Single());
            Assert.Contains("frame-ancestors 'none'", answer.Headers.GetValues("Content-Security-Policy").Single());
        }
        Assert.Equal(HttpStatusCode.OK, game.StatusCode);
        Assert.StartsWith("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
    }

    /// <summary>
    /// Runs on PostgreSQL only, as it is about that connection pool. It takes the pool through
    /// three states: full, nearly full and cut off by the database.
    /// </summary>
    [Theory, OnPostgres]
    public async Task A_full_connection_pool_queues_requests_and_answers_try_again_after_its_wait(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind,
            new Dictionary<string, string?> { ["Database:PostgresPoolSize"] = "2", ["Database:PostgresPoolWait"] = "00:00:01" });
        var player = await host.SignInGuestAsync();
        string connectionString;
        await using (var scope = host.CreateScope())
        {
            // Npgsql pools by connection string, so connections opened here with the server's own
            // string use up the server's places.
            connectionString = scope.ServiceProvider.GetRequiredService<Morvix.Server.Data.MorvixDbContext>().Database.GetConnectionString()!;
        }
        // Errors are looked for only from this point on, which leaves out whatever was logged
        // during startup and sign-in.
        var logged = host.Logs.Lines.Count;

        // Both connections of the server's pool taken: a request waits its second, then hears "try again".
        await using var first = new Npgsql.NpgsqlConnection(connectionString);
        await using var second = new Npgsql.NpgsqlConnection(connectionString);
        await first.OpenAsync();
        await second.OpenAsync();
        // The guest signed in before the pool was filled; sign-in needs the database too.
        var busy = await host.CallAsync("get-user-details", player);
        Assert.Equal((503, "The server is busy. Please try again in a moment."), (busy.StatusCode, busy.StatusMessage));

        // One connection for twelve requests at once: they queue, and every one is answered.
        await second.CloseAsync();
        // The first connection is still held, so the twelve share the one place that is left and
        // must all get through within the one-second wait.
        var queued = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => host.CallAsync("get-user-details", player)));
        Assert.All(queued, a => Assert.Equal(200, a.StatusCode));

        // A database restart ends every connection: requests are answered, never with a failure of the server.
        await first.CloseAsync();
        // Uses a connection string of its own, outside the pool under test. The query also spares
        // its own session, which it would otherwise end if it matched.
        await using (var admin = new Npgsql.NpgsqlConnection(PostgresDatabase.ServerConnectionString))
        {
            await admin.OpenAsync();
            var database = new Npgsql.NpgsqlConnectionStringBuilder(connectionString).Database;
            await using var terminate = new Npgsql.NpgsqlCommand(
                "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @db AND pid <> pg_backend_pid()", admin);
            terminate.Parameters.AddWithValue("db", database!);
            await terminate.ExecuteNonQueryAsync();
        }
        var afterRestart = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // One after the other: a request may be handed a dead pooled connection and answer
            // 503. The pool holds two at most, so by the fourth the server must have recovered.
            afterRestart.Add((await host.CallAsync("get-user-details", player)).StatusCode);
        }
        Assert.All(afterRestart, status => Assert.Contains(status, new[] { 200, 503 }));
        Assert.Equal(200, afterRestart[^1]);
        var errors = host.Logs.Lines.Skip(logged).Where(l => l.StartsWith("Error") || l.StartsWith("Critical")).ToList();
        // Neither the full pool nor the lost connections may be logged as errors; the joined lines
        // show which ones were.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_generated_signing_key_is_private_to_its_owner_and_survives_a_restart(DatabaseKind kind)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("morvix-server-key.").FullName;
        try
        {
            SignedInPlayer player;
            // This host is gone before the second starts, so the key can reach the second only
            // through the data directory.
            await using (var first = await ServerHost.StartAsync(kind, dataDirectory: dataDirectory))
            {
                player = await first.SignInGuestAsync();
            }
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDirectory, "signing-key")));
            }

            await using var second = await ServerHost.StartAsync(kind, dataDirectory: dataDirectory);

            // The token was signed by the first host. It is accepted only if the second loaded the
            // same key instead of making a new one.
            Assert.NotNull(await second.Services.GetRequiredService<Morvix.Server.Auth.AccessTokenService>()
                .VerifyAsync(player.AccessToken, allowExpired: false));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would block the
            // deletion on Windows. The second host is already disposed here, as it belongs to the
            // try block.
            ServerHost.ClearSqlitePool(dataDirectory);
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
