// The reset storm against a running server (bench/load/storm.sh starts one): PLAYERS players,
// signed in beforehand, claim their daily reward at once through CLIENTS connections. Meanwhile a
// probe signs a player in and fetches a daily status every PROBE_MS, so the latency of writes and
// reads beside the claims shows too. Then it counts in the database that every player was paid once.
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

// Both arguments are required: the server's base address, then a PostgreSQL connection string or
// the path of an SQLite file.
var server = new Uri(args[0]);
var database = args[1];
var players = Setting("PLAYERS", 10_000);
var clients = Setting("CLIENTS", 256);
var probeEvery = TimeSpan.FromMilliseconds(Setting("PROBE_MS", 50));
// Eight hex digits, new for each run, go into the players' email addresses, so a second run
// against the same server does not reuse the first one's accounts.
var run = Guid.NewGuid().ToString("N")[..8];
// The eight connections beyond the claim workers let the probe send without queueing behind the
// claims, which would otherwise be counted in its latency.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8 }) { BaseAddress = server };

var signIn = Stopwatch.StartNew();
// Workers fill this by index, each writing its own slot, so it needs no lock. It must be complete
// before the probe and the storm start, since both read tokens from it.
var accounts = new (string Token, string UserId)[players];
await ForEachAsync(players, 64, async i => accounts[i] = await SignInAsync(i));
Console.WriteLine($"signed in {players} new players in {signIn.Elapsed.TotalSeconds:F1} s ({players / signIn.Elapsed.TotalSeconds:F0}/s)");

var claimTimes = new double[players];
var paid = 0;
using var stopProbe = new CancellationTokenSource();
var probe = ProbeAsync(stopProbe.Token);
var storm = Stopwatch.StartNew();
await ForEachAsync(players, clients, async i =>
{
    var started = Stopwatch.GetTimestamp();
    var answer = await CallAsync("get-user-daily-reward", accounts[i], []);
    claimTimes[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    // This reads the status inside the JSON body; the HTTP status is not looked at.
    if (answer.GetProperty("StatusCode").GetInt32() == 200)
    {
        Interlocked.Increment(ref paid);
    }
});
storm.Stop();
await stopProbe.CancelAsync();
// Cancelling ends only the probe's pause, so this waits for a round under way to finish. It is
// also where an exception thrown in the probe surfaces.
var (signIns, statuses) = await probe;

// The count covers the whole table, not just this run, so the totals can equal the player count
// only when the database held no daily entries before.
var (rows, distinct) = await CountDailyRowsAsync();
var rate = players / storm.Elapsed.TotalSeconds;
Console.WriteLine($"storm: {players} claims through {clients} connections in {storm.Elapsed.TotalSeconds:F2} s, {rate:F0} claims/s, {paid} answered paid");
Console.WriteLine($"claim latency: {Percentiles(claimTimes)}");
Console.WriteLine($"sign-in during the storm ({signIns.Count}): {Percentiles([.. signIns])}");
Console.WriteLine($"daily status during the storm ({statuses.Count}): {Percentiles([.. statuses])}");
Console.WriteLine($"database: {rows} daily rows for {distinct} players");
var p99 = Percentile(claimTimes, 0.99);
var met = paid == players && rows == players && distinct == players && storm.Elapsed.TotalSeconds <= 10 && rate >= 2000 && p99 < 500;
Console.WriteLine($"goals (all paid once, within 10 s, >= 2000/s, p99 < 500 ms): {(met ? "met" : "NOT met")}");
// Only correct payment decides the exit code; missing the time, rate or latency goals is printed
// but still returns 0.
return paid == players && rows == players && distinct == players ? 0 : 1;

async Task<(List<double> SignIns, List<double> Statuses)> ProbeAsync(CancellationToken stop)
{
    List<double> signIns = [], statuses = [];
    var n = 0;
    while (!stop.IsCancellationRequested)
    {
        var started = Stopwatch.GetTimestamp();
        // A returning player: the sign-in writes a new session.
        await SignInAsync(n++ % players);
        signIns.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        started = Stopwatch.GetTimestamp();
        // n has already moved on, so the status belongs to the player after the one just signed
        // in: round one signs in player 0 and asks about player 1, using the token from the setup.
        var status = await CallAsync("get-user-daily-reward-status", accounts[n % players], []);
        statuses.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (status.GetProperty("StatusCode").GetInt32() != 200)
        {
            throw new InvalidOperationException("The daily status was refused: " + status);
        }
        try
        {
            await Task.Delay(probeEvery, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }
    return (signIns, statuses);
}

async Task<(string Token, string UserId)> SignInAsync(int i)
{
    using var response = await http.PostAsJsonAsync("api/ajax/guest-login",
        new Dictionary<string, string> { ["email"] = $"storm-{run}-{i}_guest@morvix.local", ["user_id"] = "" });
    var data = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("Data");
    return (data.GetProperty("JWT_Token").GetString()!, data.GetProperty("UserID").GetString()!);
}

async Task<JsonElement> CallAsync(string endpoint, (string Token, string UserId) player, Dictionary<string, object> body)
{
    // This writes into the caller's dictionary, so each call needs a body of its own.
    body["user_id"] = player.UserId;
    using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint) { Content = JsonContent.Create(body) };
    request.Headers.Authorization = new("Bearer", player.Token);
    using var response = await http.SendAsync(request);
    return (await response.Content.ReadFromJsonAsync<JsonElement>()).Clone();
}

async Task<(long Rows, long Players)> CountDailyRowsAsync()
{
    // The exact prefix "Host=" selects PostgreSQL; anything else is taken as a file path.
    // Read-only mode makes a mistyped path fail instead of creating an empty database.
    await using DbConnection connection = database.StartsWith("Host=", StringComparison.Ordinal)
        ? new NpgsqlConnection(database)
        : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly }.ToString());
    await connection.OpenAsync();
    await using var command = connection.CreateCommand();
    command.CommandText = """SELECT COUNT(*), COUNT(DISTINCT "PlayerId") FROM "LedgerEntries" WHERE "Category" = 'daily'""";
    await using var reader = await command.ExecuteReaderAsync();
    await reader.ReadAsync();
    return (reader.GetInt64(0), reader.GetInt64(1));
}

// Workers draw indexes from one shared counter, so each index is handed out once. With count 3 and
// two workers they draw 0, 1 and 2, then 3 and 4 end the loops. An exception stops its own worker
// and is rethrown after the others finish.
static async Task ForEachAsync(int count, int workers, Func<int, Task> work)
{
    var next = -1;
    await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(async () =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < count)
        {
            await work(i);
        }
    })));
}

static double Percentile(double[] sorted, double share)
{
    // Sorting a copy keeps the caller's order, and the input need not be sorted. Four values at
    // share 0.5 give index 2, the third smallest; the Min keeps share 1 inside the array.
    var copy = sorted.Order().ToArray();
    return copy.Length == 0 ? 0 : copy[Math.Min(copy.Length - 1, (int)(share * copy.Length))];
}

static string Percentiles(double[] times) => times.Length == 0 ? "none"
    : string.Create(CultureInfo.InvariantCulture,
        $"p50 {Percentile(times, 0.5):F1} ms, p99 {Percentile(times, 0.99):F1} ms, max {times.Max():F1} ms");

static int Setting(string name, int fallback) =>
    int.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var value) ? value : fallback;
