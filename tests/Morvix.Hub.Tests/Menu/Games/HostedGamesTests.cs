/*
 * Runs the loaders against the real server, which hosts a temporary folder with three small files
 * per game, while page loads are only recorded. Setup writes the files, starts the server on that
 * folder, signs a guest in and opens the menu. The tests start each game twice and compare
 * progress, log lines and server instances, to tell a first start from one that finds everything
 * in place.
 */
using Microsoft.Extensions.Logging;

namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>
/// The loaders against the real server hosting three files per game, as a guest plays; the server lists
/// its generated configuration file with them, so a first start downloads four.
/// </summary>
public sealed class HostedGamesTests : IAsyncLifetime
{
    /// <summary>
    /// One entry lies in a subfolder, so a download also has to create the folders it needs.
    /// </summary>
    private static readonly string[] Files = ["index.html", "Build/game.js", "style.css"];

    private readonly GamesHub hub = new();
    private readonly string games = Directory.CreateTempSubdirectory("morvix-hosted-games-").FullName;
    private RealServer server = null!;

    public async Task InitializeAsync()
    {
        foreach (var game in (string[])["ludo", "math"])
            foreach (var file in Files)
            {
                var path = Path.Combine(games, game, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Each file's text names its game and path, so a file stored under the wrong name
                // or game shows up in the comparison.
                File.WriteAllText(path, $"{game} {file}");
            }
        server = await RealServer.StartAsync(new Dictionary<string, string?> { ["GameFiles:Root"] = games });
        var (access, refresh, userId) = await server.SignInGuestAsync();
        await hub.OpenAsync(server.BaseUrl, access, refresh, userId);
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
        // Removed last, once the server that hosts the folder has stopped.
        Directory.Delete(games, recursive: true);
    }

    private string GameFolder(string name) => Path.Combine(hub.DataFolder, name);

    [Fact]
    public async Task A_first_Ludo_match_downloads_every_listed_file_and_a_second_downloads_nothing_and_reuses_the_server()
    {
        hub.Screen.OnLudoTokenMatchButtonClicked();

        Assert.True(await hub.UntilPageAsync());
        // The count starts at 2 and gains 10 for each of the four files, giving 42, then jumps to
        // the closing steps 85, 95 and 98. TakeProgress also clears the record, so the next call
        // sees the second start alone.
        Assert.Equal([2, 12, 22, 32, 42, 85, 95, 98], hub.TakeProgress());
        Assert.False(hub.Menu.LoadingShown);
        var folder = GameFolder(hub.Menu.Game.gameSettings!.LudoFolderName!);
        Assert.All(Files, f => Assert.Equal("ludo " + f, File.ReadAllText(Path.Combine(folder, f))));
        var first = hub.Ludo.server!;
        var page = hub.Pages.Loaded.Single();
        Assert.StartsWith($"http://localhost:{first.Port}/index.html?player_id=", page);
        Assert.EndsWith("&subscription_id=ludo-token&full_game=true&room_id=", page);
        Assert.Equal(4, hub.Logged("Downloading: ").Length);
        Assert.Empty(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));

        hub.Screen.OnLudoTokenMatchButtonClicked();

        Assert.True(await hub.UntilPageAsync(2));
        // Ludo counts each listed file even when it is already there, so the steps repeat although
        // nothing is fetched.
        Assert.Equal([2, 12, 22, 32, 42, 85, 95, 98], hub.TakeProgress());
        // Log lines add up over both starts: still four downloads means that the second start made
        // none.
        Assert.Equal(4, hub.Logged("Downloading: ").Length);
        Assert.Equal(4, hub.Logged("File already exists: ").Length);
        Assert.Same(first, hub.Ludo.server);
        // Server and subscription are unchanged, so a different address means that the second
        // match got a key of its own.
        Assert.NotEqual(page, hub.Pages.Loaded[1]);
    }

    [Fact]
    public async Task A_first_math_round_counts_after_each_download_and_one_with_every_file_present_goes_straight_to_85()
    {
        hub.Math.StartMathGame();
        Assert.True(await hub.UntilPageAsync());
        Assert.Equal([2, 12, 22, 32, 42, 85, 95, 98], hub.TakeProgress());

        hub.Math.StartMathGame();
        Assert.True(await hub.UntilPageAsync(2));
        // Unlike Ludo, math adds no steps for files already present and goes from 2 straight to
        // 85.
        Assert.Equal([2, 85, 95, 98], hub.TakeProgress());
    }

    [Fact]
    public async Task A_menu_entered_again_reuses_the_running_server_of_each_game()
    {
        hub.Math.StartMathGame();
        Assert.True(await hub.UntilPageAsync());
        var first = hub.Math.server!;

        hub.Menu.Game.StartMenuScene();
        Assert.True(await hub.Menu.UntilReadyAsync());
        hub.Menu.Menu.DailyRewardPanel.SetActive(false);
        // Needed again after the menu is re-entered, so that the loaders found now have port 0 and
        // the overlay now in use is recorded.
        hub.Prepare();
        hub.Math.StartMathGame();

        Assert.True(await hub.UntilPageAsync(2));
        Assert.Same(first, hub.Math.server);
        // Skipping one line and finding no more allows a single server start over both menus.
        Assert.Empty(hub.Logged("✅ Local server running").Skip(1));
        using var client = new HttpClient();
        // A real request shows that the kept server still answers with the game's file, which the
        // same instance alone would not prove.
        Assert.Equal("math index.html", await client.GetStringAsync($"http://localhost:{first.Port}/index.html"));
    }
}
