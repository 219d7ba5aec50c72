/*
 * Boots a headless hub in a temporary folder, signs a guest in and prints how long a tap on the
 * Ludo button takes until a localhost page has loaded. The public RunAsync registers the services
 * before HubApp.Start, hands the running host to MeasureAsync, and quits and cleans up whatever
 * the outcome. MeasureAsync walks the hub from splash to login to menu, then repeats tap and
 * leave. Nothing moves unless frames are stepped, so each wait for the hub goes through the
 * private RunAsync, which steps them until a condition holds.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Morvix.Desktop.Platform;
using Morvix.Desktop.WebView;
using Morvix.Engine.Platform;
using Morvix.Engine.UI;
using Morvix.Hub;
using Morvix.Hub.App;
using Morvix.Testing;

namespace Morvix.GameStart;

/// <summary>
/// A headless hub at the app's own 30 frames a second with the desktop services and headless
/// Chromium, signed in as a guest of a running server. Each round taps the Ludo token button and
/// times until the game page has loaded, then leaves through the farewell page. The first round
/// (downloads, server start, cold browser) is reported apart.
/// </summary>
public static class TapCommand
{
    private const string LudoButton = "Canvas/Screens/GameScreen/TokenTabPanel/LudoCard/PlayButton";

    public static async Task<int> RunAsync(string baseUrl, int rounds)
    {
        // A new folder for each run leaves data and browser cache empty, which is what makes round
        // 0 the cold one.
        var folder = Directory.CreateTempSubdirectory("morvix-tap-").FullName;
        using var host = new HeadlessHost();
        var engine = host.Engine;
        DesktopPlatform.Register(engine, new DesktopFolders(Path.Combine(folder, "data"), Path.Combine(folder, "cache"),
            Path.Combine(AppContext.BaseDirectory, "Assets")));
        WebViewPlatform.Register(engine, new ChromiumWebViewOptions { CacheFolder = Path.Combine(folder, "cache"), Headless = true });
        engine.Services.Add<ISystemBrowser>(new NoBrowser());
        HubApp.Start(engine, new HubOptions());
        // Quitting closes the browser, also when a round fails.
        try { return await MeasureAsync(host, baseUrl, rounds); }
        finally
        {
            engine.Quit();
            // Comes after Quit because the browser's cache lies in this folder. If a file is still
            // held the folder stays behind, and the measurement's own result or exception is kept.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static async Task<int> MeasureAsync(HeadlessHost host, string baseUrl, int rounds)
    {
        var engine = host.Engine;
        await RunAsync(host, () => GameManager.Instance?.uiManager != null);
        StaticStrings.SetBaseURL(baseUrl);

        var game = GameManager.Instance!;
        var (access, refresh, userId) = await SignInGuestAsync(baseUrl);
        game.JWT_TOKEN = access;
        game.USER_ID = userId;
        game.Settings.SetString(StaticStrings.KEY_JWT_TOKEN, access);
        game.Settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, refresh);
        game.Settings.SetString(StaticStrings.KEY_USER_ID, userId);
        // The splash scene moves on to login by itself, so the menu is opened only after that
        // switch, which could otherwise replace it.
        await RunAsync(host, () => engine.CurrentScene.Name == SceneNames.Login);
        game.StartMenuScene();
        await RunAsync(host, () => game.menuScreenManager?.DailyRewardPanel.ActiveSelf == true);
        game.menuScreenManager!.DailyRewardPanel.SetActive(false);
        // The daily notice comes 3 seconds after the menu opens; the player closes it first.
        var started = engine.Time;
        await RunAsync(host, () => engine.Time - started > 4);
        game.uiManager!.ShowDialogueWindow("", "", null, show: false);

        var driver = new UIDriver(engine);
        var times = new List<double>();
        // Runs rounds + 1 taps: 20 rounds give 21 times, with the cold one at index 0.
        for (var round = 0; round <= rounds; round++)
        {
            var loaded = 0;
            void OnLog(string message) { if (message.StartsWith("WebView loaded: http://localhost:", StringComparison.Ordinal)) loaded++; }
            // Log lines written before the tap are skipped, so a page load from an earlier round
            // cannot end this one.
            var seen = host.Logs.Lines.Count;
            var clock = Stopwatch.StartNew();
            driver.Click(LudoButton);
            await RunAsync(host, () =>
            {
                foreach (var line in host.Logs.Lines.Skip(seen)) OnLog(line.Message);
                seen = host.Logs.Lines.Count;
                return loaded > 0;
            });
            times.Add(clock.Elapsed.TotalMilliseconds);
            // The path is appended directly, so baseUrl must end in a slash. The next tap waits
            // until the web view is gone.
            game.webView!.View.EvaluateScript($"location.href = '{baseUrl}thankyou-quit'");
            await RunAsync(host, () => game.webView == null);
        }

        var warm = times.Skip(1).Order().ToArray();
        Console.WriteLine($"first tap (downloads, server start, cold browser): {times[0]:F0} ms");
        // Picks by index from the ascending times: of 20, the median is index 10 (the upper middle
        // value) and p90 is index 18.
        Console.WriteLine($"warm taps: {warm.Length}, median {warm[warm.Length / 2]:F0} ms, " +
                          $"p90 {warm[(int)(warm.Length * 0.9)]:F0} ms, min {warm[0]:F0} ms, max {warm[^1]:F0} ms");
        return 0;
    }

    // Frames at the app's own rate, so frame waits cost what they cost in the window.
    private static async Task RunAsync(HeadlessHost host, Func<bool> until, double timeoutSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        var frame = 1000.0 / host.Engine.TargetFrameRate;
        for (var n = 1; !until(); n++)
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("The hub did not get there in time.");
            host.StepFrames();
            // Frame n is due n * frame after the start, not after the previous frame, so delays do
            // not add up. At 30 frames a second, frame 3 is due at 100 ms: finishing at 90 waits
            // 10, finishing at 110 goes straight on.
            var wait = n * frame - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait));
        }
    }

    /// <summary>
    /// Returns access token, refresh token and user id, in that order. The new Guid gives each run
    /// its own guest, and a missing property throws.
    /// </summary>
    private static async Task<(string, string, string)> SignInGuestAsync(string baseUrl)
    {
        using var client = new HttpClient();
        using var answer = await client.PostAsJsonAsync(baseUrl + "api/ajax/guest-login",
            new Dictionary<string, string> { ["email"] = $"tap-{Guid.NewGuid():N}_guest@morvix.local", ["user_id"] = "" });
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var data = json.RootElement.GetProperty("Data");
        return (data.GetProperty("JWT_Token").GetString()!, data.GetProperty("RefreshToken").GetString()!, data.GetProperty("UserID").GetString()!);
    }

    private sealed class NoBrowser : ISystemBrowser
    {
        public bool Open(string url) => false;
    }
}
