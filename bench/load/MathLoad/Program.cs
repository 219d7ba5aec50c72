// The math game's figures against a running server (bench/load/math.sh starts one):
// the size of its files, how soon the page is interactive when opened from a local game server,
// and each answer's round trip with PLAYERS players answering at the same moment.
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.FileProviders;
using Morvix.Server.Tests.Infrastructure;
using PuppeteerSharp;

var server = new Uri(args.Length > 0 ? args[0] : "http://127.0.0.1:5182/");
var players = Setting("PLAYERS", 200);
// 200 waves (about 90 s here): a wave that meets one of the server's collections takes 4-13 ms
// longer. The server collects in the quiet between waves, but the runtime still collects on its own
// now and then (every 6-18 s when the server did not); 40 waves held none to two of those, so their
// p99 was whichever wave met one. 200 waves hold what the steady state does.
var waves = Setting("WAVES", 200);
var pageOpens = Setting("PAGE_OPENS", 20);
var warmUpSeconds = Setting("WARMUP_SECONDS", 30);
using var http = new HttpClient { BaseAddress = server };

var viewer = await SignInAsync("math-bench-viewer");
var game = await CallAsync("get-game-details", viewer, []);
var folder = Directory.CreateTempSubdirectory("morvix-math-bench.").FullName;
long bytes = 0;
foreach (var file in game.GetProperty("MathFileNames").GetString()!.Split(','))
{
    var content = await http.GetByteArrayAsync(game.GetProperty("MathGameURl").GetString() + file);
    var path = Path.Combine(folder, file);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    await File.WriteAllBytesAsync(path, content);
    bytes += content.Length;
}
Console.WriteLine($"files: {game.GetProperty("MathFileNames").GetString()}");
Console.WriteLine($"files total: {bytes} bytes ({bytes / 1024.0:F1} KB)");

await MeasurePageAsync();
await MeasureAnswersAsync();
await MeasureFloorAsync();
Directory.Delete(folder, recursive: true);

async Task MeasurePageAsync()
{
    var builder = WebApplication.CreateSlimBuilder();
    builder.WebHost.UseUrls("http://127.0.0.1:0");
    await using var local = builder.Build();
    local.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(folder), ServeUnknownFileTypes = true });
    await local.StartAsync();
    var port = new Uri(local.Urls.First()).Port;
    var profile = Directory.CreateTempSubdirectory("morvix-math-bench-chromium.").FullName;
    List<string> flags = ["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile];
    if (Environment.UserName == "root")
    {
        flags.Add("--no-sandbox");
    }
    await using var browser = await Puppeteer.LaunchAsync(new LaunchOptions
    {
        ExecutablePath = "/usr/bin/chromium",
        Headless = true,
        Args = [.. flags],
        DefaultViewport = new ViewPortOptions { Width = 450, Height = 800 },
    });
    var times = new List<double>();
    for (var i = 0; i < pageOpens; i++)
    {
        var key = (await CallAsync("get-math-game-token", viewer, new() { ["token_type"] = "token" })).GetProperty("Key").GetString();
        await using var page = await browser.NewPageAsync();
        // Interactive: the start button is enabled (the configuration file has been read).
        await page.EvaluateExpressionOnNewDocumentAsync("""
            new MutationObserver((_, observer) => {
              if (document.body && document.body.dataset.ready === "true") { window.readyAt = performance.now(); observer.disconnect(); }
            }).observe(document, { attributes: true, subtree: true });
            """);
        await page.GoToAsync($"http://localhost:{port}/index.html?token={key}&name=Bench%20Player");
        await page.WaitForFunctionAsync("() => window.readyAt !== undefined");
        times.Add(await page.EvaluateExpressionAsync<double>("window.readyAt"));
    }
    await browser.CloseAsync();
    Directory.Delete(profile, recursive: true);
    times.Sort();
    Console.WriteLine($"page interactive after navigation start ({pageOpens} opens, fresh tab each, warm browser): " +
        $"median {times[times.Count / 2]:F0} ms, max {times[^1]:F0} ms, first {times.Count} sorted: {string.Join(' ', times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
}

async Task MeasureAnswersAsync()
{
    var keys = new List<string>();
    for (var p = 0; p < players; p++)
    {
        var player = await SignInAsync($"math-bench-{p}-{Guid.NewGuid():N}");
        keys.Add((await CallAsync("get-math-game-token", player, new() { ["token_type"] = "token" })).GetProperty("Key").GetString()!);
    }
    // Every round starts just before the first wave, so none ends before the last one.
    var rounds = new List<(string Key, int Index, string Text)>();
    foreach (var key in keys)
    {
        var start = await PostAsync("start-math-round", new() { ["key"] = key });
        var problem = start.GetProperty("Data").GetProperty("Problem");
        rounds.Add((key, problem.GetProperty("Index").GetInt32(), problem.GetProperty("Text").GetString()!));
    }
    using var connections = await WaveConnections.OpenAsync(server, players);
    // The first wave after the server starts also pays for compiling the answer path (JIT, first
    // queries); it is shown on its own. So are the waves of the warm-up that follows: the runtime
    // is still recompiling what the sign-ins and round starts above made hot, in the background,
    // and the answer path runs its first compiled form until then; and the server's first
    // collections after the players connect move what their sign-ins and connections built into
    // the old generation, which here stopped every request for 20-30 ms, once, within 20 s.
    // They are left out of the figures, which are the server's steady state.
    var (first, firstRefused) = await WaveAsync(connections, rounds);
    Console.WriteLine($"first wave (cold server): {players} answers, {firstRefused} refused, {Summary(first)}");
    var warmUp = new List<double>();
    var warmUpWaves = 0;
    for (var since = Stopwatch.StartNew(); since.Elapsed.TotalSeconds < warmUpSeconds; warmUpWaves++)
    {
        warmUp.AddRange((await WaveAsync(connections, rounds)).Times);
    }
    if (warmUpWaves > 0)
    {
        Console.WriteLine($"warm-up: {warmUpWaves} waves in the first {warmUpSeconds} s after the first, {Summary(warmUp)}");
    }
    var latencies = new List<double>();
    var refused = 0;
    var waveMedians = new List<double>();
    for (var wave = 0; wave < waves; wave++)
    {
        var (times, refusedNow) = await WaveAsync(connections, rounds);
        latencies.AddRange(times);
        refused += refusedNow;
        waveMedians.Add(times.Order().ElementAt(times.Count / 2));
    }
    Console.WriteLine($"answers: {players} players x {waves} waves, all of a wave sent at once: {latencies.Count} answers, {refused} refused");
    if (refused > 0)
    {
        // A refused answer is decided from the database, a path of its own, so the figures no longer time the answer path.
        Console.WriteLine("warning: answers were refused (rounds that ended before the waves did?); lower WARMUP_SECONDS or WAVES, or raise MathRound__Length");
    }
    var slowest = string.Join(", ", waveMedians.OrderDescending().Take(3).Select(m => m.ToString("F1", CultureInfo.InvariantCulture)));
    Console.WriteLine($"answer round trip: {Summary(latencies)}; slowest waves' medians {slowest} ms");
}

// Every round answers its waiting problem at the same moment; each round then waits on its next one.
async Task<(List<double> Times, int Refused)> WaveAsync(WaveConnections connections,
    List<(string Key, int Index, string Text)> rounds)
{
    var path = new Uri(server, "api/ajax/answer-math-problem").AbsolutePath;
    var requests = rounds.Select(round => connections.Post(path, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
    {
        ["key"] = round.Key,
        ["problem"] = round.Index,
        ["answer"] = ArithmeticText.Solve(round.Text),
    }))).ToList();
    // Past the server's shortest answer time since the last problem was handed out.
    await Task.Delay(400);
    (double Milliseconds, byte[] Body)[] results;
    using (ClientGcPause.Hold())
    {
        results = await connections.SendAsync(requests);
    }
    var refused = 0;
    for (var i = 0; i < rounds.Count; i++)
    {
        using var document = JsonDocument.Parse(results[i].Body);
        var envelope = document.RootElement;
        if (envelope.GetProperty("StatusCode").GetInt32() != 200)
        {
            refused++;
            continue;
        }
        var next = envelope.GetProperty("Data").GetProperty("Next");
        rounds[i] = (rounds[i].Key, next.GetProperty("Index").GetInt32(), next.GetProperty("Text").GetString()!);
    }
    return (results.Select(r => r.Milliseconds).ToList(), refused);
}

// The same waves on the server's liveness check, which does no work: what HTTP alone costs here.
async Task MeasureFloorAsync()
{
    using var connections = await WaveConnections.OpenAsync(server, players);
    var request = connections.Get(new Uri(server, "health/live").AbsolutePath);
    var requests = Enumerable.Repeat(request, players).ToList();
    var times = new List<double>();
    for (var wave = 0; wave <= waves; wave++)
    {
        await Task.Delay(400);
        using var noGc = ClientGcPause.Hold();
        var results = await connections.SendAsync(requests);
        if (wave > 0)
        {
            times.AddRange(results.Select(r => r.Milliseconds));
        }
    }
    Console.WriteLine($"floor, {players} GET health/live at once, {waves} waves after one warm-up: {Summary(times)}");
}

static string Summary(List<double> times)
{
    var sorted = times.Order().ToList();
    double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
    return $"p50 {At(0.50):F1} ms, p90 {At(0.90):F1} ms, p99 {At(0.99):F1} ms, max {sorted[^1]:F1} ms";
}

async Task<(string Token, string UserId)> SignInAsync(string device)
{
    var answer = await PostAsync("guest-login", new() { ["email"] = device + "_guest@morvix.local", ["user_id"] = "" });
    var data = answer.GetProperty("Data");
    return (data.GetProperty("JWT_Token").GetString()!, data.GetProperty("UserID").GetString()!);
}

async Task<JsonElement> CallAsync(string endpoint, (string Token, string UserId) player, Dictionary<string, object> body)
{
    body["user_id"] = player.UserId;
    var answer = await PostAsync(endpoint, body, player.Token);
    return answer.GetProperty("StatusCode").GetInt32() == 200
        ? answer.GetProperty("Data")
        : throw new InvalidOperationException($"{endpoint}: {answer.GetProperty("StatusMessage").GetString()}");
}

async Task<JsonElement> PostAsync(string endpoint, Dictionary<string, object> body, string? token = null)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint) { Content = JsonContent.Create(body) };
    if (token is not null)
    {
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
    }
    using var response = await http.SendAsync(request);
    return await response.Content.ReadFromJsonAsync<JsonElement>();
}

static int Setting(string name, int fallback) =>
    int.TryParse(Environment.GetEnvironmentVariable(name), out var value) ? value : fallback;
