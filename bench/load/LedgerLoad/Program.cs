/*
 * Hosts the server in this process and measures it in stages that build on each other. Players
 * sign in, the first WORKERS of them get funds, every player claims once, and the funded ones then
 * exchange coins until the time is up. After that, credits skip HTTP and go straight to the
 * ledger: through EF Core alone on PostgreSQL, or in turns with PlainSqliteLedger on SQLite. The
 * ledger audit comes last, before the server stops and the temporary folder is deleted.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Morvix.Server;
using Morvix.Server.Data;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ledger;

// Ledger throughput: daily claims and exchanges over HTTP, and the ledger's credit transaction through
// EF Core (LedgerService and the server's group-commit writer) beside the same statements through plain
// Microsoft.Data.Sqlite with the same group commit, in one run.
//   dotnet run -c Release --project bench/load/LedgerLoad                   # SQLite
//   POSTGRES="Host=...;Username=...;Database=morvix_ledger" dotnet run -c Release --project bench/load/LedgerLoad
// Settings: SECONDS (5 per measurement), WORKERS (16), PLAYERS (3000, one daily claim each).
var seconds = TimeSpan.FromSeconds(double.Parse(Environment.GetEnvironmentVariable("SECONDS") ?? "5", CultureInfo.InvariantCulture));
var workers = int.Parse(Environment.GetEnvironmentVariable("WORKERS") ?? "16", CultureInfo.InvariantCulture);
// Must be at least WORKERS, because worker w uses players[w] and ids[w]: with 16 workers and 10
// players, index 10 is out of range.
var playerCount = int.Parse(Environment.GetEnvironmentVariable("PLAYERS") ?? "3000", CultureInfo.InvariantCulture);
var postgres = Environment.GetEnvironmentVariable("POSTGRES") ?? "";
var data = Directory.CreateTempSubdirectory("morvix-ledger-load.").FullName;

// Port 0 lets the system pick a free port, which app.Urls gives once the server has started. The
// sign-in limit is raised because thousands of sign-ins come from this one process.
var app = ServerApp.Build(["--urls=http://127.0.0.1:0", "--environment=Production"], builder =>
    builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["Server:DataDirectory"] = data,
        ["ConnectionStrings:Postgres"] = postgres,
        ["Logging:LogLevel:Default"] = "Warning",
        ["RateLimits:SignInPermits"] = "1000000",
    }));
await DatabaseMigrator.MigrateAsync(app.Services);
await app.StartAsync();
var database = postgres.Length > 0 ? "PostgreSQL" : "SQLite";
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers * 2 }) { BaseAddress = new Uri(app.Urls.First() + "/") };

async Task<JsonElement> PostAsync(string endpoint, Dictionary<string, object> body, string? token = null)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint) { Content = JsonContent.Create(body) };
    request.Headers.Authorization = new("Bearer", token ?? "");
    using var response = await http.SendAsync(request);
    return (await response.Content.ReadFromJsonAsync<JsonElement>()).Clone();
}

Console.WriteLine($"{database}: signing in {playerCount} players...");
// Each task fills only its own slot, so no lock is needed, and the fixed order lets later stages
// find the funded players by index.
var players = new (string Token, string UserId)[playerCount];
await Timed.DrainAsync(workers, Enumerable.Range(0, playerCount).ToList(), async i =>
{
    var answer = await PostAsync("guest-login", new() { ["email"] = $"load-{i}_guest@morvix.local", ["user_id"] = "" });
    players[i] = (answer.GetProperty("Data").GetProperty("JWT_Token").GetString()!, answer.GetProperty("Data").GetProperty("UserID").GetString()!);
    return true;
});
await using (var scope = app.Services.CreateAsyncScope())
{
    var ledger = scope.ServiceProvider.GetRequiredService<LedgerService>();
    foreach (var (_, userId) in players.Take(workers))
    {
        // Funding happens outside the timed stages. At 500 per exchange, 1,000,000,000 lasts for
        // 2,000,000 exchanges.
        await ledger.PostAsync([new LedgerOperation(long.Parse(userId, CultureInfo.InvariantCulture), CoinType.Coin, 1_000_000_000, true, "bench", "Funds", "bench:funds")]);
    }
}

// Success is read from the StatusCode in the JSON body, not from the HTTP status; a refused
// request is left out of the rate.
bool Ok(JsonElement answer) => answer.GetProperty("StatusCode").GetInt32() == 200;
var claims = await Timed.DrainAsync(workers, players, async p => Ok(await PostAsync("get-user-daily-reward", new() { ["user_id"] = p.UserId }, p.Token)));
// Each worker keeps to its own player, so no two exchanges compete for one player's balance.
var exchanges = await Timed.RateAsync(workers, seconds, async w => Ok(await PostAsync("exchange-user-coins",
    new() { ["coin_amount"] = 500, ["from_coin"] = 2, ["to_coin"] = 1, ["user_id"] = players[w].UserId }, players[w].Token)));
Console.WriteLine($"{database}: HTTP daily claims {claims:F0}/s (1 ledger row each), HTTP exchanges {exchanges:F0}/s (2 rows in one transaction)");

var ids = players.Take(workers).Select(p => long.Parse(p.UserId, CultureInfo.InvariantCulture)).ToArray();
long efSequence = 0;
// Each credit resolves LedgerService in a fresh scope. The counter is shared by the workers and
// runs on through both rounds, so no key repeats within a run.
async Task<bool> EfCreditAsync(int w)
{
    await using var scope = app.Services.CreateAsyncScope();
    var result = await scope.ServiceProvider.GetRequiredService<LedgerService>().PostAsync(
        [new LedgerOperation(ids[w], CoinType.Token, 5, true, "bench", "EF credit", $"ef:{Interlocked.Increment(ref efSequence)}")]);
    return result.Outcome == LedgerOutcome.Applied;
}
if (postgres.Length > 0)
{
    Console.WriteLine($"{database}: ledger credit through EF Core {await Timed.RateAsync(workers, seconds, EfCreditAsync):F0}/s");
}
else
{
    // Opens the running server's own database file, so both ways of crediting write to the same
    // tables. The timeout gives a command up to 30 seconds to wait for a lock.
    var connection = new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "morvix.db"), Pooling = true, DefaultTimeout = 30 }.ToString();
    await using (var probe = new SqliteConnection(connection))
    {
        await probe.OpenAsync();
        await using var pragma = probe.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode; PRAGMA synchronous;";
        await using var reader = await pragma.ExecuteReaderAsync();
        await reader.ReadAsync();
        var journal = reader.GetString(0);
        await reader.NextResultAsync();
        await reader.ReadAsync();
        Console.WriteLine($"SQLite: journal_mode={journal}, synchronous={reader.GetInt64(0)} (2 = FULL: every commit is synced)");
    }
    // One instance serves both rounds, so the second reuses the writer loop and its open
    // connection.
    var plain = new PlainSqliteLedger(connection);
    for (var round = 1; round <= 2; round++)
    {
        // The two measurements follow each other, as SQLite allows one writer at a time and they
        // would slow each other down. For example, 4,000/s against 5,000/s prints 80%.
        var ef = await Timed.RateAsync(workers, seconds, EfCreditAsync);
        var raw = await Timed.RateAsync(workers, seconds, w => plain.CreditAsync(ids[w], (int)CoinType.Token, 5));
        Console.WriteLine($"SQLite round {round}: ledger credit through EF Core {ef:F0}/s, plain Microsoft.Data.Sqlite {raw:F0}/s, EF Core at {100 * ef / raw:F0}%");
    }
}
await using (var scope = app.Services.CreateAsyncScope())
{
    // Runs after all the credits, so on SQLite it also covers the balances changed by the
    // handwritten SQL.
    Console.WriteLine($"{database}: ledger check: {(await scope.ServiceProvider.GetRequiredService<LedgerAudit>().FindMismatchesAsync()).Count} mismatches");
}
await app.StopAsync();
// Pooled connections keep the database file open after they are disposed, so the pools are emptied
// before the folder is deleted.
SqliteConnection.ClearAllPools();
Directory.Delete(data, recursive: true);
