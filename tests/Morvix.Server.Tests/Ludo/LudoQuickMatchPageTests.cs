/*
 * Lets two browsers meet in one quick match and follows it on both pages. MeetAsync prepares the
 * guests, the local game server and the browsers; each test then opens Ann's page before Bob's,
 * which puts Ann in the first seat and Bob in the second. Eight seconds on the host's clock end
 * the wait, and computer players take the two open seats. From there one test plays to the prize,
 * and the other has Bob leave and watches his seat on Ann's page.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using PuppeteerSharp;

namespace Morvix.Server.Tests.Ludo;

/// <summary>Two people's pages in headless Chromium meeting in one quick match with two computer players.</summary>
public sealed class LudoQuickMatchPageTests
{
    /// <summary>
    /// If the page put this name in as HTML, its tags would become elements and vanish from the
    /// text, so both the name check and the element count would fail.
    /// </summary>
    private const string MarkupName = "<b>Bob</b> & <i>co</i>";

    [Theory, PageOnSqlite, PageOnPostgres]
    public async Task Two_pages_see_each_other_arrive_and_the_countdown_play_to_the_end_and_the_winner_is_paid_once(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, LudoSimulation.ShortestWinningSeed(), LudoMatches.QuickMatches());
        var (ann, bob, files, annChromium, bobChromium) = await MeetAsync(host);
        // A deconstructed tuple cannot be declared with await using, so each part gets a second
        // variable that owns it. Disposal runs in reverse order: the browsers close before the
        // game server, and the host goes last.
        await using var filesOwned = files;
        await using var annChromiumOwned = annChromium;
        await using var bobChromiumOwned = bobChromium;
        var annPage = await annChromium.OpenAsync(files.LudoPageAddress(await host.KeyAsync(ann)));
        // Ann has to be seated before Bob opens his page, because the names below are compared in
        // seat order.
        await annPage.WaitForFunctionAsync("() => document.body.dataset.state === 'waiting'");
        Assert.StartsWith("Waiting for players: the match starts in ", await LudoPages.TextAsync(annPage, "status"));
        var bobPage = await bobChromium.OpenAsync(files.LudoPageAddress(await host.KeyAsync(bob)));
        var errors = new List<string>();
        annPage.PageError += (_, e) => errors.Add(e.Message);
        bobPage.PageError += (_, e) => errors.Add(e.Message);

        // Bob's name arrives on Ann's page as text, markup and all.
        await annPage.WaitForFunctionAsync("() => document.querySelectorAll('#players .name').length === 2");
        Assert.Equal([await host.NameAsync(ann), MarkupName], await NamesAsync(annPage));
        Assert.Equal(0, await annPage.EvaluateExpressionAsync<int>("document.querySelectorAll('#players b, #players i').length"));
        Assert.Equal(2, await annPage.EvaluateExpressionAsync<int>("document.querySelectorAll('#players li.open').length"));

        // The countdown runs on the host's clock, so it ends only through this step. Both pages
        // must show four names before play begins.
        host.Clock.Advance(TimeSpan.FromSeconds(8));
        foreach (var page in new[] { annPage, bobPage })
        {
            await page.WaitForFunctionAsync("() => document.body.dataset.state !== 'waiting' && document.querySelectorAll('#players .name').length === 4");
        }
        // Ann's own tag reads "you" and is mapped to empty text, the same as Bob's, which leaves
        // only the two computer seats marked.
        Assert.Equal(["", "", "computer", "computer"], await annPage.EvaluateExpressionAsync<string[]>(
            "[...document.querySelectorAll('#players .tag')].map(t => t.textContent === 'you' ? '' : t.textContent)"));

        // The pages have to play side by side, since each must wait for the other's turns; played
        // one after the other, the first would be stuck at the second's seat.
        await Task.WhenAll(LudoPages.PlayAsync(annPage, int.MaxValue), LudoPages.PlayAsync(bobPage, int.MaxValue));

        var titles = new[] { await LudoPages.TextAsync(annPage, "overlay-title"), await LudoPages.TextAsync(bobPage, "overlay-title") };
        var annRows = (await host.RowsAsync(ann)).Count(r => r is ("ludo-token", 1, 36));
        var bobRows = (await host.RowsAsync(bob)).Count(r => r is ("ludo-token", 1, 36));
        var winners = titles.Count(t => t == "You won!");
        // A page shows "You won!" to the winner and the winner's name followed by "won" to the
        // others. A computer player may win too, so no winner among the two titles is also a valid
        // end.
        Assert.True(titles.All(t => t.EndsWith(" won") || t == "You won!"), string.Join(" | ", titles));
        Assert.Equal(winners, annRows + bobRows);
        Assert.True(winners <= 1);
        // Ties the prize to the right person. Together with the equal totals above it settles
        // Bob's count as well: if Ann won, she has the one prize row and Bob has none.
        Assert.Equal(titles[0] == "You won!" ? 1 : 0, annRows);
        Assert.Empty(errors);
    }

    [Theory, PageOnSqlite, PageOnPostgres]
    public async Task A_page_that_leaves_with_the_back_button_is_replaced_by_a_computer_player_on_the_other_page(DatabaseKind kind)
    {
        await using var host = await LudoMatches.StartSeededAsync(kind, 5, LudoMatches.QuickMatches());
        var (ann, bob, files, annChromium, bobChromium) = await MeetAsync(host);
        await using var filesOwned = files;
        await using var annChromiumOwned = annChromium;
        await using var bobChromiumOwned = bobChromium;
        var annPage = await annChromium.OpenAsync(files.LudoPageAddress(await host.KeyAsync(ann)));
        await annPage.WaitForFunctionAsync("() => document.body.dataset.state === 'waiting'");
        var bobPage = await bobChromium.OpenAsync(files.LudoPageAddress(await host.KeyAsync(bob)));
        await bobPage.WaitForFunctionAsync("() => document.body.dataset.state === 'waiting'");
        host.Clock.Advance(TimeSpan.FromSeconds(8));
        await bobPage.WaitForFunctionAsync("() => document.body.dataset.state !== 'waiting'");

        // The back button asks first; staying keeps the seat.
        await bobPage.ClickAsync("#back");
        Assert.Equal("Leave the match?", await LudoPages.TextAsync(bobPage, "overlay-title"));
        await bobPage.ClickAsync("#overlay-stay");
        Assert.True(await bobPage.EvaluateExpressionAsync<bool>("document.getElementById('overlay').hidden"));
        await bobPage.ClickAsync("#back");
        // The wait for the navigation starts before the click, so a fast page change cannot be
        // missed.
        await Task.WhenAll(bobPage.WaitForNavigationAsync(), bobPage.ClickAsync("#overlay-back"));
        Assert.Contains("thankyou-quit", bobPage.Url);

        // Index 1 is Bob's seat, as he joined second. The seat stays in the list and only its
        // player changes, to one whose name starts with "Computer".
        await annPage.WaitForFunctionAsync("() => document.querySelectorAll('#players .tag')[1].textContent === 'computer'");
        Assert.StartsWith("Computer ", (await NamesAsync(annPage))[1]);
        // Leaving ends the match for Bob on the server too, although Ann goes on playing it.
        Assert.Null(await host.UnfinishedMatchAsync(bob));
    }

    /// <summary>Two guests, Bob with a name full of markup, one local game server and a browser each (a page in front draws and runs its timers at full pace).</summary>
    private static async Task<(SignedInPlayer Ann, SignedInPlayer Bob, LocalGameServer Files, HeadlessChromium AnnChromium,
        HeadlessChromium BobChromium)> MeetAsync(ServerHost host)
    {
        var ann = await host.SignInGuestAsync("ann");
        var bob = await host.SignInGuestAsync("bob");
        // The name is written straight to the database, and before either page is opened, so that
        // it is in place when Bob takes his seat.
        await using (var scope = host.CreateScope())
        {
            var bobId = long.Parse(bob.UserId);
            await scope.ServiceProvider.GetRequiredService<MorvixDbContext>().Players.Where(p => p.Id == bobId)
                .ExecuteUpdateAsync(s => s.SetProperty(p => p.Name, MarkupName));
        }
        return (ann, bob, await LocalGameServer.StartLudoAsync(host, ann), await HeadlessChromium.LaunchAsync(1024, 720),
            await HeadlessChromium.LaunchAsync(1024, 720));
    }

    /// <summary>
    /// Reads textContent, which gives a name's characters as they are shown, in the order of the
    /// seats.
    /// </summary>
    private static Task<string[]> NamesAsync(IPage page) =>
        page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('#players .name')].map(n => n.textContent)");
}
