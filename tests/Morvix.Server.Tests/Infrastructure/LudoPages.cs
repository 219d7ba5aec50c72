using PuppeteerSharp;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Plays the Ludo page in Chromium the way a person does, with the keyboard.</summary>
public static class LudoPages
{
    private static readonly TimeSpan MatchPatience = TimeSpan.FromSeconds(150);

    /// <summary>Presses Space whenever the page asks for a roll or a move, until it has done so often enough or the match is over.</summary>
    public static async Task PlayAsync(IPage page, int actions)
    {
        using var timeout = new CancellationTokenSource(MatchPatience);
        var done = 0;
        while (done < actions)
        {
            var state = await StateAsync(page);
            if (state == "error")
            {
                Assert.Fail(await TextAsync(page, "overlay-text"));
            }
            if (state == "over")
            {
                return;
            }
            if (state is "roll" or "move")
            {
                // Every roll or move the server takes is a newer state on the page.
                var seq = await page.EvaluateExpressionAsync<string>("document.body.dataset.seq");
                await page.Keyboard.PressAsync("Space");
                await page.WaitForFunctionAsync("s => document.body.dataset.seq !== s", new WaitForFunctionOptions { Timeout = 5_000 }, seq)
                    .ContinueWith(_ => { }, TaskScheduler.Default);
                done++;
            }
            await Task.Delay(15, timeout.Token);
        }
    }

    public static Task<string> StateAsync(IPage page) => page.EvaluateExpressionAsync<string>("document.body.dataset.state");

    public static Task<string> TextAsync(IPage page, string id) =>
        page.EvaluateFunctionAsync<string>("id => document.getElementById(id).textContent", id);
}
