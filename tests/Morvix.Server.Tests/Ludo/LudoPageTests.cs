/*
 * Drives the Ludo page in a browser and checks its texts and states against the match store and
 * the ledger. The server, the local game server and the browser are started in that order, and the
 * page gets its match key through its address. The state in the body's dataset tells a test when
 * the page is ready for the next step.
 */
using Morvix.Server.Ludo;

namespace Morvix.Server.Tests.Ludo;

/// <summary>The page in headless Chromium, served from loopback like the hub serves it, against the real server.</summary>
public sealed class LudoPageTests
{
    [Theory, PageOnSqlite, PageOnPostgres]
    public async Task A_page_played_with_the_keyboard_resumes_after_closing_wins_and_the_prize_arrives_once(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, LudoSimulation.ShortestWinningSeed(), Economy.LongSessions());
        var ann = await host.SignInGuestAsync("ann");
        var key = await host.KeyAsync(ann);
        await using var files = await LocalGameServer.StartLudoAsync(host, ann);
        await using var chromium = await HeadlessChromium.LaunchAsync(1024, 720);

        var first = await chromium.OpenAsync(files.LudoPageAddress(key));
        var errors = new List<string>();
        // Both pages report script errors into this one list, which must still be empty after the
        // match.
        first.PageError += (_, e) => errors.Add(e.Message);
        await LudoPages.PlayAsync(first, actions: 6);
        // The roll state means the match is waiting for this player, so the tokens read next from
        // the server are not about to be changed by a computer player's move.
        await first.WaitForFunctionAsync("() => document.body.dataset.state === 'roll'");
        var before = await MatchTokensAsync(host, ann);
        await first.CloseAsync();

        var second = await chromium.OpenAsync(files.LudoPageAddress(key));
        second.PageError += (_, e) => errors.Add(e.Message);
        await second.WaitForFunctionAsync("() => document.body.dataset.state === 'roll'");
        Assert.Equal(before, await MatchTokensAsync(host, ann));
        // The highest count sets no practical limit, so play goes on until the match is over.
        await LudoPages.PlayAsync(second, actions: int.MaxValue);

        Assert.Equal("over", await LudoPages.StateAsync(second));
        Assert.Equal("You won!", await second.EvaluateExpressionAsync<string>("document.getElementById('overlay-title').textContent"));
        Assert.Equal("Your prize: 36 coins.", await second.EvaluateExpressionAsync<string>("document.getElementById('overlay-text').textContent"));
        // Closing and reopening the page adds neither a second fee nor a second prize: 100 less 20
        // plus 36 leaves 116.
        Assert.Equal([("ludo-token", 1, 36), ("ludo-token", 0, 20), ("signup", 1, 100)], await host.RowsAsync(ann));

        Assert.Empty(errors);
        await second.ClickAsync("#overlay-back");
        await second.WaitForNavigationAsync();
        Assert.Contains("thankyou-quit", second.Url);
    }

    [Theory, PageOnSqlite, PageOnPostgres]
    public async Task A_page_without_a_key_or_with_a_spent_one_says_so(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, 5);
        var ann = await host.SignInGuestAsync("ann");
        await using var files = await LocalGameServer.StartLudoAsync(host, ann);
        await using var chromium = await HeadlessChromium.LaunchAsync(1024, 720);
        var page = await chromium.OpenAsync("about:blank");

        // An empty key and an unknown key must give different messages. Only the beginning is
        // compared, so the page may add advice after it.
        foreach (var (key, expected) in new[] { ("", "This page needs a match key."), ("spent-or-unknown", "This match key is not known.") })
        {
            await page.GoToAsync(files.LudoPageAddress(key));
            await page.WaitForFunctionAsync("() => document.body.dataset.state === 'error'");
            Assert.StartsWith(expected, await page.EvaluateExpressionAsync<string>("document.getElementById('overlay-text').textContent"));
        }
    }

    /// <summary>The player's unfinished match and its tokens, as the server keeps them.</summary>
    private static async Task<string> MatchTokensAsync(ServerHost host, SignedInPlayer player)
    {
        // Needs an unfinished token match, so it can be called only while one is being played. The
        // match id is part of the text, so a new match with the same tokens would not pass for the
        // resumed one.
        var store = host.Services.GetRequiredService<IMatchStore>();
        var id = await store.FindUnfinishedAsync(long.Parse(player.UserId), Domain.CoinType.Token, default);
        var match = await store.GetAsync(id!, default);
        return $"{id} {string.Join(',', match!.Game.Tokens)} {match.Game.Current} {match.Game.Phase}";
    }
}
