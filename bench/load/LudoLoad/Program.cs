using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.FileProviders;
using Morvix.Server.Ludo;
using PuppeteerSharp;

// Ludo under load against a running server (bench/load/ludo.sh starts one, with no wait for more
// people and the computer players' think time): MATCHES concurrent matches (500), each of one scripted
// player over the real-time channel and three computer players, for SECONDS (60); then the page's size
// and, where Chromium is installed, its frame rate during a match. An answer is timed on the wire, from
// the invocation's send on its WebSocket to its answer coming off it (WireTimedWebSocket), and also, for
// comparison, around the caller's await, which adds the load's own queueing.
var server = new Uri(args[0]);
var matches = int.Parse(Environment.GetEnvironmentVariable("MATCHES") ?? "500", CultureInfo.InvariantCulture);
var seconds = int.Parse(Environment.GetEnvironmentVariable("SECONDS") ?? "60", CultureInfo.InvariantCulture);
// The load's own 500 connections start at once; threads ready for them up front keep the thread pool's
// slow growth out of the answer times, which are the server's.
ThreadPool.GetMinThreads(out var workers, out var completions);
ThreadPool.SetMinThreads(Math.Max(workers, matches / 2), Math.Max(completions, matches / 2));
using var http = new HttpClient { BaseAddress = server };

async Task<JsonElement> PostAsync(string endpoint, Dictionary<string, object> body, string? token = null)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/" + endpoint) { Content = JsonContent.Create(body) };
    request.Headers.Authorization = new("Bearer", token ?? "");
    using var response = await http.SendAsync(request);
    return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("Data").Clone();
}

async Task<string> KeyAsync(int i)
{
    var login = await PostAsync("guest-login", new() { ["email"] = $"ludo-load-{i}_guest@morvix.local", ["user_id"] = "" });
    var key = await PostAsync("get-ludo-game-key", new() { ["token_type"] = "token", ["user_id"] = login.GetProperty("UserID").GetString()! },
        login.GetProperty("JWT_Token").GetString());
    return key.GetProperty("Key").GetString()!;
}

Console.WriteLine($"Preparing {matches} players and keys...");
var keys = new List<string>();
foreach (var chunk in Enumerable.Range(0, matches).Chunk(50))
{
    keys.AddRange(await Task.WhenAll(chunk.Select(KeyAsync)));
}

var latencies = new ConcurrentBag<double>();
var warmLatencies = new ConcurrentBag<double>();
// The same answers timed around the caller's await, as before the wire times: the load's own queueing counted too.
var callerLatencies = new ConcurrentBag<double>();
var unseenOnWire = 0;
// Answers during which the load itself stopped for a garbage collection: their time is partly the load's.
var answersInLoadPauses = 0;
var clock = Stopwatch.StartNew();
// Answers in the first seconds, while all matches join at once, are counted apart.
var warmUp = TimeSpan.FromSeconds(int.Parse(Environment.GetEnvironmentVariable("WARMUP") ?? "10", CultureInfo.InvariantCulture));
// The load's own scheduling delay: how late a 10 ms timer's continuation runs here, so a slow answer
// time can be told apart from a busy load generator.
var lateness = new ConcurrentBag<double>();
var pausedBefore = GC.GetTotalPauseDuration();
var pausedInWarmUp = TimeSpan.Zero;
_ = Task.Run(async () =>
{
    while (clock.Elapsed < warmUp)
    {
        var due = Stopwatch.StartNew();
        await Task.Delay(10);
        lateness.Add(due.Elapsed.TotalMilliseconds - 10);
    }
    pausedInWarmUp = GC.GetTotalPauseDuration() - pausedBefore;
});
var finished = 0;
var connects = new ConcurrentBag<double>();
var joins = new ConcurrentBag<double>();
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));

async Task PlayAsync(string key)
{
    WireTimedWebSocket? socket = null;
    var connection = new HubConnectionBuilder().WithUrl(new Uri(server, "hubs/ludo"), options =>
        options.WebSocketFactory = (context, cancel) => WireTimedWebSocket.ConnectAsync(context.Uri, s => socket = s, cancel)).Build();
    var latest = Channel();
    connection.On<MatchView>(HubMatchNotifier.UpdateMethod, view => latest.Writer.TryWrite(view));
    var watch = Stopwatch.StartNew();
    await connection.StartAsync();
    connects.Add(watch.Elapsed.TotalMilliseconds);
    watch.Restart();
    var joined = await connection.InvokeAsync<JoinAnswer>("Join", key);
    joins.Add(watch.Elapsed.TotalMilliseconds);
    var color = joined.Color!.Value;
    var view = joined.Match!;
    long acted = -1;
    try
    {
        while (!stop.IsCancellationRequested)
        {
            while (latest.Reader.TryRead(out var update))
            {
                view = update.Seq > view.Seq ? update : view;
            }
            if (view.End != "playing")
            {
                Interlocked.Increment(ref finished);
                break;
            }
            if (view.Current == color && view.Seq > acted)
            {
                acted = view.Seq;
                var pauseAtSend = GC.GetTotalPauseDuration();
                watch.Restart();
                _ = view.Phase == "rolling"
                    ? await connection.InvokeAsync<ActionAnswer>("Roll", stop.Token)
                    : await connection.InvokeAsync<ActionAnswer>("Move", view.Legal[0], stop.Token);
                var called = watch.Elapsed.TotalMilliseconds;
                if (GC.GetTotalPauseDuration() > pauseAtSend)
                {
                    Interlocked.Increment(ref answersInLoadPauses);
                }
                callerLatencies.Add(called);
                var onWire = socket?.TakeLastAnswerTime()?.TotalMilliseconds;
                if (onWire is null)
                {
                    Interlocked.Increment(ref unseenOnWire);
                }
                (clock.Elapsed < warmUp ? warmLatencies : latencies).Add(onWire ?? called);
                // A person takes a moment between clicks.
                await Task.Delay(200, stop.Token);
                continue;
            }
            await latest.Reader.WaitToReadAsync(stop.Token);
        }
    }
    catch (OperationCanceledException)
    {
    }
    await connection.DisposeAsync();
}

static System.Threading.Channels.Channel<MatchView> Channel() => System.Threading.Channels.Channel.CreateUnbounded<MatchView>();

Console.WriteLine($"Playing {matches} matches for {seconds} s...");
var started = Stopwatch.StartNew();
await Task.WhenAll(keys.Select(k => Task.Run(() => PlayAsync(k))));
Console.WriteLine($"{latencies.Count + warmLatencies.Count} scripted rolls and moves in {started.Elapsed.TotalSeconds:F0} s, {finished} matches finished");
Report("over the whole run", latencies.Concat(warmLatencies));
Report("over the whole run, timed around the caller's await instead", callerLatencies);
Console.WriteLine($"answers not seen on the wire (timed around the await instead): {unseenOnWire}");
Report($"after the first {warmUp.TotalSeconds:F0} s", latencies);
Report($"in the first {warmUp.TotalSeconds:F0} s (all joining)", warmLatencies);
Report("connecting (negotiation and WebSocket)", connects);
Report("joining", joins);
Report($"the load's own timer lateness in the first {warmUp.TotalSeconds:F0} s", lateness);
Console.WriteLine($"the load's own garbage collection pauses in the first {warmUp.TotalSeconds:F0} s: {pausedInWarmUp.TotalMilliseconds:F0} ms in all; "
    + $"over the whole run {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:F0} ms, during {answersInLoadPauses} answers");

static void Report(string label, IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    double At(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    Console.WriteLine($"answer time ms {label}, {sorted.Length} answers: p50 {At(0.5):F2}  p95 {At(0.95):F2}  p99 {At(0.99):F2}  max {At(1):F2}");
}

var folder = Path.Combine(AppContext.BaseDirectory, "games", "ludo");
var pageBytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
Console.WriteLine($"page files: {pageBytes / 1024.0:F1} KB");

if (File.Exists("/usr/bin/chromium"))
{
    // The page from a loopback folder with its settings file, as the hub serves it.
    var copy = Directory.CreateTempSubdirectory("morvix-ludo-page.").FullName;
    foreach (var file in Directory.EnumerateFiles(folder))
    {
        File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
    }
    File.WriteAllText(Path.Combine(copy, "morvix-config.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["serverUrl"] = server.AbsoluteUri }));
    var pages = WebApplication.CreateSlimBuilder();
    pages.Logging.ClearProviders();
    pages.WebHost.UseUrls("http://127.0.0.1:0");
    var pageServer = pages.Build();
    pageServer.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(copy) });
    await pageServer.StartAsync();
    var profile = Directory.CreateTempSubdirectory("morvix-chromium.").FullName;
    List<string> chromiumArgs = ["--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
        "--disable-sync", $"--user-data-dir={profile}"];
    if (Environment.UserName == "root")
    {
        chromiumArgs.Add("--no-sandbox");
    }
    await using var browser = await Puppeteer.LaunchAsync(new LaunchOptions { ExecutablePath = "/usr/bin/chromium", Headless = true, Args = [.. chromiumArgs] });
    var page = await browser.NewPageAsync();
    await page.SetViewportAsync(new ViewPortOptions { Width = 1280, Height = 800 });
    await page.BringToFrontAsync();
    var address = pageServer.Urls.First().Replace("127.0.0.1", "localhost") + "/index.html?player_id=" + await KeyAsync(matches + 1)
        + "&subscription_id=ludo-token&full_game=true&room_id=";
    await page.GoToAsync(address);
    await page.WaitForFunctionAsync("() => ['roll', 'move', 'wait'].includes(document.body.dataset.state)");
    await page.Keyboard.PressAsync("Space");
    var fps = await page.EvaluateExpressionAsync<double>(
        "new Promise(done => { let n = 0; const t0 = performance.now(); const f = () => { n++; if (performance.now() - t0 < 5000) requestAnimationFrame(f); else done(n * 1000 / (performance.now() - t0)); }; requestAnimationFrame(f); })");
    Console.WriteLine($"page frame rate in headless Chromium, 1280x800, during a match: {fps:F1} frames per second");
    await pageServer.StopAsync();
    Directory.Delete(copy, true);
}
