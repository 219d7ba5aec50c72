/*
 * Drives a hub window process through its automation client against a server process, and judges
 * progress by the hub's UI tree and its printed output. Each test polls with Until, because
 * clicks, browser launches and scene changes finish at their own pace. In the Google flow the hub
 * writes a sign-in address through the fake browser, the test completes that page over HTTP, and a
 * second hub process carries the resulting link back. Both hub processes get the same
 * PrivateHubFolders, which is how the second finds the first.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Morvix.Desktop.Tests.Window;

namespace Morvix.Desktop.Tests.EndToEnd;

/// <summary>
/// The real hub window against the real server: splash, login screen, then a sign-in to the menu
/// scene, as a guest through the button and with the development Google page through the deep link.
/// </summary>
public sealed class SignInEndToEndTests : IAsyncLifetime
{
    private const string GuestButton = "Canvas/LoginButtons/Card/GuestLoginButton";
    private const string GoogleButton = "Canvas/LoginButtons/Card/GoogleLoginButton";
    private const string MenuLoaded = "Scene MenuScene loaded";

    private readonly PrivateHubFolders folders = new();
    private SignInServer server = null!;

    public async Task InitializeAsync() => server = await SignInServer.StartAsync();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folders.Dispose();
    }

    private Task<WindowProcess> StartHub() => WindowProcess.Start(["--base-url", server.BaseUrl], folders.ApplyTo);

    [WindowFact]
    public async Task A_guest_signs_in_from_the_login_screen_to_the_menu()
    {
        await using var hub = await StartHub();
        await Until(hub, async () => await IsInteractive(hub, GuestButton));

        // The click reports which node it hit; a different path would mean that something else
        // received it.
        var click = await hub.Client.Call("click", new JsonObject { ["path"] = GuestButton });
        Assert.Equal(GuestButton, (string?)click["hit"]);
        await Until(hub, () => Task.FromResult(hub.Output.Contains(MenuLoaded)));
    }

    [WindowFact]
    public async Task The_development_Google_page_signs_in_through_the_deep_link_handed_to_the_running_hub()
    {
        await using var hub = await StartHub();
        await Until(hub, async () => await IsInteractive(hub, GuestButton));

        // A link the hub did not ask for (here: the same sign-in, started outside the hub) is refused.
        var unasked = await server.SignInInBrowserAsync(server.BaseUrl + "login-google?device=android", "Mallory", "mallory@example.com");
        // Exit code 0 shows only that the link was handed over, so the refusal itself has to be
        // read from the running hub's output.
        Assert.Equal(0, await RunSecondHub(unasked));
        await Until(hub, () => Task.FromResult(hub.Output.Contains("A sign-in link was refused")));

        await hub.Client.Call("click", new JsonObject { ["path"] = GoogleButton });
        await Until(hub, () => Task.FromResult(folders.OpenedInBrowser().Length == 1));
        var signInPage = folders.OpenedInBrowser()[0];
        // The hub adds a state value to the address it opens; the unasked sign-in above was
        // started without one.
        Assert.StartsWith(server.BaseUrl + "login-google?device=android&state=", signInPage);
        var link = await server.SignInInBrowserAsync(signInPage, "Ada Dev", "ada@example.com");
        Assert.StartsWith("morvix://auth?", link);
        Assert.Equal(0, await RunSecondHub(link));
        await Until(hub, () => Task.FromResult(hub.Output.Contains(MenuLoaded)));

        Assert.Contains("Deep link received: morvix://auth", hub.Output);
        // The menu must not have loaded before the first link arrived, or the sign-in would not be
        // the link's doing.
        Assert.DoesNotContain("Scene MenuScene loaded", hub.Output[..hub.Output.IndexOf("Deep link received", StringComparison.Ordinal)]);
        // The link's longer values must not show up in the output. Each is unescaped first, so
        // a%2Fb is searched for as a/b; values of 12 characters or fewer are skipped, as short
        // text could appear there by coincidence.
        var query = link[(link.IndexOf('?') + 1)..];
        foreach (var value in query.Split('&').Select(p => Uri.UnescapeDataString(p[(p.IndexOf('=') + 1)..])).Where(v => v.Length > 12))
            Assert.DoesNotContain(value, hub.Output);
    }

    // What the desktop does with a clicked link: the program started again with the link as its argument.
    private async Task<int> RunSecondHub(string link)
    {
        var info = DesktopProgram.StartInfo([link]);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        folders.ApplyTo(info);
        using var process = Process.Start(info)!;
        using var time = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(time.Token);
        return process.ExitCode;
    }

    private static async Task<bool> IsInteractive(WindowProcess hub, string path)
    {
        // A node that is missing, or has no interactive value, counts as not interactive, so
        // callers can poll before the screen exists.
        var tree = await hub.Client.Call("tree");
        return tree["nodes"]!.AsArray().Any(n => (string?)n!["path"] == path && (bool?)n["interactive"] == true);
    }

    private static async Task Until(WindowProcess hub, Func<Task<bool>> condition, double seconds = 20)
    {
        // The condition is tried before the clock is checked, and a timeout fails with the hub's
        // output so far.
        var deadline = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(seconds), "Timed out. Hub output:\n" + hub.Output);
            await Task.Delay(100);
        }
    }
}
