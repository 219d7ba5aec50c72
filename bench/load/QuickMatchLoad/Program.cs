/*
 * Runs scripted players through three stages: their keys and hub connections are prepared untimed,
 * then one PlayerAsync task per player joins, waits for its match and plays, and at the end the
 * collected figures are printed. Hub updates reach a player through its own channel, which
 * PlayerAsync drains to keep the newest state. The concurrent collections are shared by the player
 * tasks and read once those have ended. A completed run returns 0 even when the seat limit is
 * missed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Morvix.Server.Ludo;

// Quick matches on several server instances (see bench/load/quickmatch.sh, which starts them): PLAYERS
// players (2000), spread over the instances given as arguments, ask for a quick match evenly within
// SPREAD seconds (10); each is timed from its request to the start of its match, which must come within
// WAIT (the servers' quick match wait, 8 s) plus one second. Then every player plays its seat for PLAY
// seconds (30), taking REACT ms (300) before each roll or move as a person does, and the answer times
// of its rolls and moves are reported.
//   dotnet QuickMatchLoad.dll http://127.0.0.1:5191/ http://127.0.0.1:5192/
var players = Setting("PLAYERS", 2000);
var spread = TimeSpan.FromSeconds(Setting("SPREAD", 10));
var wait = TimeSpan.FromSeconds(Setting("WAIT", 8));
var play = TimeSpan.FromSeconds(Setting("PLAY", 30));
var react = TimeSpan.FromMilliseconds(Setting("REACT", 300));
var servers = args.Select(a => new Uri(a)).ToArray();
if (servers.Length == 0)
{
    Console.Error.WriteLine("Give the server instances' addresses as arguments.");
    return 2;
}
var clients = servers.Select(s => new HttpClient { BaseAddress = s }).ToArray();
// A player's HTTP calls and its hub connection use the same remainder, so both go to one instance:
// with two servers, player 5 uses the second.
Uri ServerOf(int i) => servers[i % servers.Length];

async Task<JsonElement> PostAsync(int i, string endpoint, Dictionary<string, object> body, string? token = null)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint) { Content = JsonContent.Create(body) };
    request.Headers.Authorization = new("Bearer", token ?? "");
    using var response = await clients[i % clients.Length].SendAsync(request);
    // Clone makes the element independent of the parsed document it came from. An answer without
    // Data throws.
    return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("Data").Clone();
}

// A run of its own: guests named by the run never find an earlier run's match.
var run = Guid.NewGuid().ToString("N")[..8];
// The guest login supplies the user id and the token that the key request needs; the key is what
// Join is later called with.
async Task<string> KeyAsync(int i)
{
    var login = await PostAsync(i, "guest-login", new() { ["email"] = $"quick-{run}-{i}_guest@morvix.local", ["user_id"] = "" });
    var key = await PostAsync(i, "get-ludo-game-key", new() { ["token_type"] = "token", ["user_id"] = login.GetProperty("UserID").GetString()! },
        login.GetProperty("JWT_Token").GetString());
    return key.GetProperty("Key").GetString()!;
}

Console.WriteLine($"Preparing {players} players, their keys and connections on {servers.Length} instances...");
var keys = new string[players];
var connections = new HubConnection[players];
var updates = new System.Threading.Channels.Channel<MatchView>[players];
// Each group finishes before the next begins, so at most 50 players sign in and connect at once:
// 2000 players make 40 groups.
foreach (var chunk in Enumerable.Range(0, players).Chunk(50))
{
    await Task.WhenAll(chunk.Select(async i =>
    {
        keys[i] = await KeyAsync(i);
        var connection = new HubConnectionBuilder().WithUrl(new Uri(ServerOf(i), "hubs/ludo")).Build();
        // Unbounded, so the hub's callback can queue an update without waiting for the player. The
        // handler is registered before the connection starts, so no update arrives without one.
        var channel = System.Threading.Channels.Channel.CreateUnbounded<MatchView>();
        connection.On<MatchView>(HubMatchNotifier.UpdateMethod, view => channel.Writer.TryWrite(view));
        await connection.StartAsync();
        (connections[i], updates[i]) = (connection, channel);
    }));
}

var seatTimes = new ConcurrentBag<double>();
var joinTimes = new ConcurrentBag<double>();
var answers = new ConcurrentBag<double>();
var refusals = new ConcurrentDictionary<string, int>();
var lineUps = new ConcurrentDictionary<string, int>();
using var stop = new CancellationTokenSource();

async Task PlayerAsync(int i)
{
    // Player 0 asks at once; with the defaults, player 500 of 2000 asks after 2.5 s.
    await Task.Delay(spread * i / players);
    var connection = connections[i];
    // This watch runs on after the join is answered, because the seat time counts from the same
    // request.
    var asked = Stopwatch.StartNew();
    var joined = await connection.InvokeAsync<JoinAnswer>("Join", keys[i]);
    joinTimes.Add(asked.Elapsed.TotalMilliseconds);
    // A player turned away here adds no seat time, so a single one makes the final check print
    // MISSED.
    if (joined.Error is { } error || joined.Color is not { } color || joined.Match is not { } view)
    {
        refusals.AddOrUpdate(joined.Error ?? "no seat", 1, (_, n) => n + 1);
        return;
    }
    var seated = false;
    // After a roll or move, states sent before it was made (a page joining, say) are not this seat's turn again.
    string? awaiting = null;
    try
    {
        while (!stop.IsCancellationRequested)
        {
            while (updates[i].Reader.TryRead(out var update))
            {
                // The queue can hold states older than the one in hand, such as those sent before
                // the join was answered, so only a higher Seq replaces it. The event is checked
                // either way.
                view = update.Seq > view.Seq ? update : view;
                if (update.Event is { } made && made.Color == color && made.Kind == awaiting)
                {
                    awaiting = null;
                }
            }
            if (!seated && view.Phase != "waiting")
            {
                seated = true;
                seatTimes.Add(asked.Elapsed.TotalMilliseconds);
                // Clients that see the same seat names build the same key, so a line-up shared by
                // several players is entered once, with its number of people.
                lineUps.TryAdd(string.Join(",", view.Seats.Select(s => s.Name)), view.Seats.Count(s => !s.IsComputer));
            }
            if (view.End != "playing")
            {
                break;
            }
            if (seated && awaiting is null && view.Current == color)
            {
                awaiting = view.Phase == "rolling" ? "roll" : "move";
                await Task.Delay(react, stop.Token);
                // Started after the reaction delay, so the player's own thinking time is not
                // counted as the server's.
                var watch = Stopwatch.StartNew();
                var answer = view.Phase == "rolling"
                    ? await connection.InvokeAsync<ActionAnswer>("Roll", stop.Token)
                    : await connection.InvokeAsync<ActionAnswer>("Move", view.Legal[0], stop.Token);
                answers.Add(watch.Elapsed.TotalMilliseconds);
                if (answer.Error is { } refused)
                {
                    refusals.AddOrUpdate(refused, 1, (_, n) => n + 1);
                }
                continue;
            }
            // Sleeps until an update is queued. Stopping the run cancels the wait, and the
            // exception caught below ends the player's loop.
            await updates[i].Reader.WaitToReadAsync(stop.Token);
        }
    }
    catch (OperationCanceledException)
    {
    }
    // Players refused at the join have already returned, so none is counted twice.
    if (!seated)
    {
        refusals.AddOrUpdate("not seated before the end", 1, (_, n) => n + 1);
    }
}

Console.WriteLine($"{players} players ask for a quick match within {spread.TotalSeconds:F0} s, then play for {play.TotalSeconds:F0} s...");
var all = Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(() => PlayerAsync(i))));
// With the defaults this is 48 s, which leaves the last player to ask its full wait and play time.
// It ends sooner if every player finishes.
await Task.WhenAny(all, Task.Delay(spread + wait + play));
stop.Cancel();
// The players must be done before their connections are disposed and their figures read.
await all;
await Task.WhenAll(connections.Select(c => c.DisposeAsync().AsTask()));

Report("join answer ms", joinTimes);
Report("seat time ms (request to match start)", seatTimes);
Report("roll/move answer ms", answers);
var limit = (wait + TimeSpan.FromSeconds(1)).TotalMilliseconds;
// Without any seat time the slowest is 0, which is within the limit, so the check also compares
// the number seated.
var slowest = seatTimes.DefaultIfEmpty(0).Max();
Console.WriteLine($"seated {seatTimes.Count} of {players}; slowest {slowest:F0} ms against the limit {limit:F0} ms (wait + 1 s): {(slowest <= limit && seatTimes.Count == players ? "met" : "MISSED")}");
Console.WriteLine($"matches: {lineUps.Count}; people per match: {string.Join(", ", lineUps.Values.GroupBy(n => n).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))}");
Console.WriteLine(refusals.IsEmpty ? "refusals: none" : "refusals: " + string.Join("; ", refusals.Select(r => $"{r.Key} x{r.Value}")));
return 0;

// An unset variable gives the fallback; text that is not a whole number throws.
static int Setting(string name, int fallback) =>
    int.Parse(Environment.GetEnvironmentVariable(name) ?? fallback.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

static void Report(string label, IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    // Takes the value at the rounded-up rank: for 150 values p99 is rank 149 (148.5 rounded up),
    // index 148. An empty list reports 0.
    double At(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    Console.WriteLine($"{label}, {sorted.Length} values: p50 {At(0.5):F1}  p99 {At(0.99):F1}  max {At(1):F1}");
}
