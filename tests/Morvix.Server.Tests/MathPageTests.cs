/*
 * Drives the math page through a real browser and checks what the player sees, for a full round,
 * for refused keys and for a server that has gone away. Each test starts a game server on a known
 * address, signs in a guest, serves the page through a LocalGameServer and opens it with a key and
 * a name in its address. The browser runs in real time while the round runs on the host's own
 * clock, so a test moves that clock by hand and then waits for the page to show the result.
 */
using System.Net;
using System.Net.Sockets;
using PuppeteerSharp;

namespace Morvix.Server.Tests;

/// <summary>The math page in headless Chromium, opened from a local game server as the hub does, against the real server.</summary>
public sealed class MathPageTests
{
    private const string Name = "Ann Lee";

    /// <summary>
    /// The page finds the server through the address it names in the game's configuration file, so
    /// the server must know its own address before it starts: take a free port first.
    /// </summary>
    private static Task<ServerHost> StartNamedServerAsync(DatabaseKind kind)
    {
        // Port 0 lets the system pick a free port. The listener has to stop before the server
        // starts, or the server could not bind the same port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
        probe.Stop();
        return ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["urls"] = url, ["Server:PublicBaseUrl"] = url + "/" });
    }

    private static async Task<IPage> OpenAsync(HeadlessChromium chromium, string address)
    {
        var page = await chromium.Browser.NewPageAsync();
        await page.GoToAsync(address);
        return page;
    }

    /// <summary>
    /// Reads textContent, which hidden elements have too, so a text alone does not prove that the
    /// player can see it; wait for visibility first where that matters.
    /// </summary>
    private static Task<string> TextAsync(IPage page, string id) =>
        page.EvaluateFunctionAsync<string>("id => document.getElementById(id).textContent", id);

    /// <summary>
    /// Waits until the element is displayed, not merely present in the page, and throws after 10 s,
    /// so the call is a check in itself.
    /// </summary>
    private static Task WaitVisibleAsync(IPage page, string id) =>
        page.WaitForSelectorAsync("#" + id, new WaitForSelectorOptions { Visible = true, Timeout = 10_000 });

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task A_player_plays_a_full_round_by_typing_and_finds_the_servers_score_on_the_leaderboard(DatabaseKind kind)
    {
        await using var host = await StartNamedServerAsync(kind);
        var player = await host.SignInGuestAsync();
        var key = await host.MathKeyAsync(player);
        await using var local = await LocalGameServer.StartAsync(host, player);
        await using var chromium = await HeadlessChromium.LaunchAsync();
        var page = await OpenAsync(chromium, local.PageAddress(key, Name));

        // The page marks its body when it is ready; a click on start before that could go unheard.
        await page.WaitForSelectorAsync("body[data-ready='true']");
        Assert.Equal("Hello, Ann Lee!", await TextAsync(page, "greeting"));
        await page.ClickAsync("#start");
        await WaitVisibleAsync(page, "play");
        var expectedVerdicts = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // Problems are numbered from 1 on the page and from 0 here. Reading the problem before
            // its number shows could pick up an old text.
            await page.WaitForFunctionAsync("n => document.getElementById('level').textContent === 'Problem ' + n", i + 1);
            var answer = MathPlay.Solve(await TextAsync(page, "problem"));
            // The server refuses an answer that comes too soon after its problem, and only this
            // clock counts for it, however long the browser really took.
            host.Clock.Advance(MathPlay.Pace);
            // One miss on the on-screen pad, the rest typed on the keyboard.
            if (i == 3)
            {
                // One more than the solution is certain to be wrong. Its digits are pressed one by
                // one: for a solution of 12, the keys 1, 3 and Enter.
                foreach (var digit in (answer + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    await page.ClickAsync($"#pad button[data-key='{digit}']");
                }
                await page.ClickAsync("#pad button[data-key='Enter']");
                expectedVerdicts.Add("Not quite");
            }
            else
            {
                await page.Keyboard.TypeAsync(answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
                await page.Keyboard.PressAsync("Enter");
                expectedVerdicts.Add("Right!");
            }
            // The next number shows that the server's reply has reached the page, so the verdict
            // read below belongs to this answer and not to the one before. After the last pass the
            // page stands at problem 9, which the closing answer is typed into.
            await page.WaitForFunctionAsync("n => document.getElementById('level').textContent === 'Problem ' + n", i + 2);
            Assert.StartsWith(expectedVerdicts[^1], await TextAsync(page, "verdict"));
        }
        var shownScore = int.Parse(await TextAsync(page, "score"), System.Globalization.CultureInfo.InvariantCulture);
        // 10 + 15 + 20, the miss, 10, then level two with the streak bonus: 25 + 30 + 35.
        Assert.Equal(10 + 15 + 20 + 10 + 25 + 30 + 35, shownScore);

        // The round ends on the server's clock: the next answer finds it over and the page shows the end.
        host.Clock.Advance(TimeSpan.FromSeconds(60));
        await page.Keyboard.TypeAsync("1");
        await page.Keyboard.PressAsync("Enter");
        await WaitVisibleAsync(page, "end");

        // The answer typed after the end must add nothing: the final score, the best of the period
        // and the leaderboard all have to equal the score read before it.
        Assert.Equal(shownScore.ToString(System.Globalization.CultureInfo.InvariantCulture), await TextAsync(page, "final-score"));
        Assert.Equal($"Your best this period: {shownScore}", await TextAsync(page, "best"));
        var board = await host.CallAsync("get-leaderboard", player, Economy.Body(("game_name", "math")));
        var row = board.Data.GetProperty("Leaderboard")[0];
        Assert.Equal((player.UserId, shownScore), (row.GetProperty("UserID").GetString(), row.GetProperty("Score").GetInt32()));
        // The wait for navigation is set up before the click, as arguments are evaluated in order;
        // the other way round a quick navigation could be missed.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("#back"));
        Assert.Equal(host.BaseAddress.AbsoluteUri + "thankyou-quit", page.Url);
    }

    /// <summary>
    /// Rows of key and expected message. "spent" is only a marker, which the test swaps for a real
    /// key that has been used; the other two go into the address as they are.
    /// </summary>
    public static IEnumerable<object[]> Refusals =>
    [
        ["", "This game was opened without its game key. Go back to the hub and press Play for a new round."],
        ["not-a-key", "This game key is not known. Go back to the hub and press Play for a new round."],
        ["spent", "This game key has already been used. Go back to the hub and press Play for a new round."],
    ];

    [ChromiumTheory, OnSqlite(nameof(Refusals)), OnPostgres(nameof(Refusals))]
    public async Task A_missing_or_refused_key_shows_a_clear_message(DatabaseKind kind, string key, string message)
    {
        await using var host = await StartNamedServerAsync(kind);
        var player = await host.SignInGuestAsync();
        // Starting the round directly at the server uses up the key, so the page's own start is
        // the second one.
        if (key == "spent")
        {
            key = await host.MathKeyAsync(player);
            Assert.Equal(200, (await host.StartRoundAsync(key)).StatusCode);
        }
        await using var local = await LocalGameServer.StartAsync(host, player);
        await using var chromium = await HeadlessChromium.LaunchAsync();
        var page = await OpenAsync(chromium, local.PageAddress(key, Name));

        // With an empty key the page must show its message unasked. A key that is present is
        // refused only when start is pressed.
        if (key.Length > 0)
        {
            await page.WaitForSelectorAsync("body[data-ready='true']");
            await page.ClickAsync("#start");
        }
        await WaitVisibleAsync(page, "message");

        Assert.Equal(message, await TextAsync(page, "message"));
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task An_unreachable_server_is_named_as_such(DatabaseKind kind)
    {
        // Not declared with await using, because the host has to go down in the middle of the
        // test.
        var host = await StartNamedServerAsync(kind);
        var player = await host.SignInGuestAsync();
        var key = await host.MathKeyAsync(player);
        await using var local = await LocalGameServer.StartAsync(host, player);
        // The key and the local game server are made while the host is still up. After this the
        // page can still load, but its start request finds nobody listening.
        await host.DisposeAsync();
        await using var chromium = await HeadlessChromium.LaunchAsync();
        var page = await OpenAsync(chromium, local.PageAddress(key, Name));

        await page.WaitForSelectorAsync("body[data-ready='true']");
        await page.ClickAsync("#start");
        await page.WaitForSelectorAsync("#message", new WaitForSelectorOptions { Visible = true, Timeout = 20_000 });

        Assert.Equal("The Morvix server cannot be reached. Check your connection, then try again.", await TextAsync(page, "message"));
        // An unreachable server may come back, so the page must offer a retry beside the message.
        Assert.True(await page.EvaluateExpressionAsync<bool>("!document.getElementById('retry').hidden"));
    }
}
