/*
 * Starts the loaders directly, past the game screen's balance check, against answers scripted per
 * test. OpenAsync sets the file lists, folder names and player name and opens the menu; the test
 * then adds the key and file answers and starts a game. A start that should succeed is awaited
 * through the recorded page, and one that should be refused is given a fixed time to go wrong.
 * Results are read from the requests, the data folder, the log and the overlay's percentages.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>The loaders against scripted answers: progress steps, request bodies, page addresses and every fault.</summary>
public sealed class LoaderFaultTests : IAsyncLifetime
{
    private readonly GamesHub hub = new();
    private ScriptedServer server = null!;

    /// <summary>
    /// Matches the default folder name of OpenAsync, so it holds only for tests that leave that
    /// name alone.
    /// </summary>
    private string LudoFolder => Path.Combine(hub.DataFolder, "ludo-1");

    public async Task InitializeAsync() => server = await ScriptedServer.StartAsync();

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    private Task OpenAsync(string ludoFiles = "index.html", string mathFiles = "index.html", string name = "Ana",
        string ludoFolder = "ludo-1", string mathFolder = "math-1")
    {
        server.GameSettings(ludoFiles, mathFiles, ludoFolder, mathFolder).UserDetails(name, 500, 500).Balances(500, 500, times: 6);
        return hub.OpenAsync(server.BaseUrl);
    }

    [Theory]
    [InlineData(true, "token", "sub-token")]
    [InlineData(false, "coin", "sub-coin")]
    public async Task Ludo_asks_a_key_for_its_currency_and_passes_the_key_and_subscription_to_the_page(bool tokens, string type, string subs)
    {
        await OpenAsync();
        // The key contains characters with a meaning in addresses: "/" must reach the page as %2F
        // and "+" as %2B.
        server.Key(GameScript.LudoKey, "k/y+1").File("games/ludo/index.html");

        hub.Ludo.StartLudoGame(tokens);

        Assert.True(await hub.UntilPageAsync());
        // Compared as a whole string, so field names, their order and the user id sent as text are
        // all fixed here.
        Assert.Equal($"{{\"token_type\":\"{type}\",\"user_id\":\"7\"}}", server.RequestsTo(GameScript.LudoKey).Single().Body);
        var port = hub.Ludo.server!.Port;
        Assert.Equal($"http://localhost:{port}/index.html?player_id=k%2Fy%2B1&subscription_id={subs}&full_game=true&room_id=",
            hub.Pages.Loaded.Single());
        // Both the raw and the escaped form are searched for, since a logged address would contain
        // the second.
        hub.Menu.Hub.AssertNoLogLineContains("k/y+1", "k%2Fy%2B1");
    }

    [Fact]
    public async Task Ten_missing_Ludo_files_stop_the_percentage_at_82_and_answers_of_404_leave_no_file_but_the_page_opens()
    {
        // Eight files take the count from 2 to 82. The ninth and tenth would lead to 92 and 102,
        // past the closing steps, so they add nothing and 82 appears once.
        var files = Enumerable.Range(1, 10).Select(i => $"f{i}.js").ToArray();
        await OpenAsync(ludoFiles: string.Join(',', files));
        // No game file is scripted, so each of the ten requests is answered with 404.
        server.Key(GameScript.LudoKey);

        hub.Ludo.StartLudoGame(true);

        Assert.True(await hub.UntilPageAsync());
        Assert.Equal([2, 12, 22, 32, 42, 52, 62, 72, 82, 85, 95, 98], hub.TakeProgress());
        // Enumerating throws if the folder is missing, so this also shows that the folder was
        // created and left empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(LudoFolder));
        Assert.Equal(10, hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error).Count(m => m.StartsWith("Download failed: ", StringComparison.Ordinal)));
        // One line per file, in the order of the list: a failed file is neither tried twice nor
        // allowed to stop those after it.
        Assert.Equal(files.Select(f => "Downloading2: " + f), hub.Logged("Downloading2: "));
    }

    [Fact]
    public async Task An_entry_with_a_backslash_is_fetched_with_a_slash_and_stored_in_its_folder()
    {
        await OpenAsync(ludoFiles: @"index.html,Build\game.js");
        server.Key(GameScript.LudoKey).File("games/ludo/index.html").File("games/ludo/Build/game.js", "game code");

        hub.Ludo.StartLudoGame(true);

        Assert.True(await hub.UntilPageAsync());
        Assert.Equal("game code", File.ReadAllText(Path.Combine(LudoFolder, "Build", "game.js")));
        // The request path has a slash although the entry was listed with a backslash.
        Assert.Single(server.RequestsTo("games/ludo/Build/game.js"));
    }

    [Fact]
    public async Task A_cut_download_leaves_no_file_and_the_next_start_fetches_it_again()
    {
        await OpenAsync(ludoFiles: "index.html");
        // The connection ends after 50,000 of 200,000 characters. A partial file left behind would
        // count as present at the next start and never be completed.
        server.Key(GameScript.LudoKey).Answer("games/ludo/index.html", new string('x', 200_000), cutAfter: 50_000);

        hub.Ludo.StartLudoGame(true);
        Assert.True(await hub.UntilPageAsync());
        Assert.Empty(Directory.EnumerateFileSystemEntries(LudoFolder));

        server.Key(GameScript.LudoKey).File("games/ludo/index.html", "whole");
        hub.Ludo.StartLudoGame(true);
        Assert.True(await hub.UntilPageAsync(2));
        // The text of the second answer shows that the file was really fetched anew.
        Assert.Equal("whole", File.ReadAllText(Path.Combine(LudoFolder, "index.html")));
    }

    [Fact]
    public async Task A_refused_key_shows_the_servers_text_and_opens_nothing()
    {
        await OpenAsync();
        server.Envelope(GameScript.LudoKey, 409, message: "You need at least 20 coins to play.");

        hub.Ludo.StartLudoGame(true);

        Assert.True(await hub.Menu.Hub.Host.RunUntilAsync(() => hub.Toasts.Length > 0));
        Assert.Equal(["You need at least 20 coins to play."], hub.Toasts);
        Assert.False(hub.Menu.LoadingShown);
        Assert.Contains("You need at least 20 coins to play.", hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error));
        // Gives a start that wrongly went on after the refusal time to request a file or open a
        // page before both are ruled out.
        hub.Menu.Hub.Host.RunFor(1);
        Assert.Empty(hub.Pages.Loaded);
        Assert.Empty(server.RequestsTo("games/ludo/index.html"));
    }

    /// <summary>
    /// The name is joined to the data folder, so "." would mean that folder itself, ".." its
    /// parent, and a rooted path would replace it. Both kinds of slash are covered.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("/tmp")]
    [InlineData("ludo/../..")]
    [InlineData(@"..\data")]
    public async Task A_folder_name_that_is_not_a_plain_name_is_refused_before_the_key_is_bought(string folder)
    {
        await OpenAsync(ludoFolder: folder);
        // A marker beside the game folders: it would vanish if a bad name led the loader to clear
        // the data folder.
        File.WriteAllText(Path.Combine(hub.DataFolder, "keep.txt"), "settings");

        hub.Ludo.StartLudoGame(true);
        // No page will come to wait for, so the host simply runs for a second.
        hub.Menu.Hub.Host.RunFor(1);

        // The name has to be checked before the key request, so that no key is spent on a game
        // that cannot open.
        Assert.Empty(server.RequestsTo(GameScript.LudoKey));
        Assert.Empty(hub.Pages.Loaded);
        Assert.Contains(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Error), m => m.StartsWith("The game folder name", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(hub.DataFolder, "keep.txt")));
        // The refusal also comes before the local server starts, so no folder is served.
        Assert.Null(hub.Ludo.server);
    }

    /// <summary>
    /// The rows climb out with either slash, climb out after first entering a subfolder, start at a
    /// root, or name a folder instead of a file. "Build/../../settings.json", for example, ends up
    /// beside the game folder.
    /// </summary>
    [Theory]
    [InlineData("../settings.json")]
    [InlineData(@"..\settings.json")]
    [InlineData("Build/../../settings.json")]
    [InlineData("/etc/hostname")]
    [InlineData(@"\settings.json")]
    [InlineData("Build/")]
    [InlineData("..")]
    public async Task An_entry_outside_the_game_folder_is_skipped_and_logged_and_the_page_opens(string entry)
    {
        await OpenAsync(ludoFiles: "index.html," + entry);
        server.Key(GameScript.LudoKey).File("games/ludo/index.html");

        hub.Ludo.StartLudoGame(true);

        Assert.True(await hub.UntilPageAsync());
        // The one request is for index.html: a bad entry is dropped before it is fetched, not just
        // before it is stored.
        Assert.Single(server.Requests, r => r.Path.StartsWith("games/", StringComparison.Ordinal));
        Assert.Contains(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Warning), m => m.Contains(entry, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(hub.DataFolder, "settings.json")));
        // The valid entry is stored as usual, so one bad entry does not spoil the rest of the
        // list.
        Assert.Equal(["index.html"], Directory.EnumerateFileSystemEntries(LudoFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Unescaped, "&amp;" would begin a new parameter and "#" would cut the query off. A space has
    /// to become %20, not "+".
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann%20Lee")]
    [InlineData("A&b=c#d?e", "A%26b%3Dc%23d%3Fe")]
    public async Task The_players_name_reaches_the_math_page_as_one_escaped_value(string name, string query)
    {
        await OpenAsync(name: name);
        server.Key(GameScript.MathKey, "m1").File("games/math/index.html");

        hub.Math.StartMathGame();

        Assert.True(await hub.UntilPageAsync());
        Assert.Equal($"http://localhost:{hub.Math.server!.Port}/index.html?token=m1&name={query}", hub.Pages.Loaded.Single());
        // Math takes no currency argument and asks for its key with "token".
        Assert.Equal("{\"token_type\":\"token\",\"user_id\":\"7\"}", server.RequestsTo(GameScript.MathKey).Single().Body);
    }

    [Fact]
    public async Task A_new_math_folder_removes_the_old_one_fetches_every_file_again_and_is_recorded()
    {
        await OpenAsync(mathFiles: "index.html,a.js");
        var old = Path.Combine(hub.DataFolder, "math-0");
        // A nested folder with a file in it makes sure that the old cache is removed with all its
        // contents.
        Directory.CreateDirectory(Path.Combine(old, "Build"));
        File.WriteAllText(Path.Combine(old, "Build", "old.js"), "old");
        // The recorded name differs from the "math-1" in the settings, and that difference is what
        // triggers the removal.
        hub.Menu.Game.Settings.SetString(StaticStrings.KEY_CACHE_LAST_FOLDER_MATH, "math-0");
        server.Key(GameScript.MathKey).File("games/math/index.html").File("games/math/a.js");
        StaticStrings.DEBUG = true;

        hub.Math.StartMathGame();

        Assert.True(await hub.UntilPageAsync());
        Assert.False(Directory.Exists(old));
        Assert.Contains("Deleted old math game cache: " + old, hub.Menu.Hub.Host.Logs.Messages(LogLevel.Information));
        // The new name has to be recorded, or the next start would not know which folder to
        // replace.
        Assert.Equal("math-1", hub.Menu.Game.Settings.GetString(StaticStrings.KEY_CACHE_LAST_FOLDER_MATH));
        Assert.True(File.Exists(Path.Combine(hub.DataFolder, "math-1", "a.js")));
        // Two files give 12 and 22, then the closing steps follow.
        Assert.Equal([2, 12, 22, 85, 95, 98], hub.TakeProgress());
    }

    /// <summary>
    /// The recorded name decides which folder is deleted, so it is held to the same rule as one
    /// from the server: ".." would otherwise aim at the parent of the data folder.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../data")]
    [InlineData("/")]
    public async Task A_recorded_math_folder_that_is_not_a_plain_name_deletes_nothing(string recorded)
    {
        await OpenAsync();
        File.WriteAllText(Path.Combine(hub.DataFolder, "keep.txt"), "settings");
        hub.Menu.Game.Settings.SetString(StaticStrings.KEY_CACHE_LAST_FOLDER_MATH, recorded);
        server.Key(GameScript.MathKey).File("games/math/index.html");

        hub.Math.StartMathGame();

        // A bad record costs only the clean-up; the game itself still opens.
        Assert.True(await hub.UntilPageAsync());
        Assert.True(File.Exists(Path.Combine(hub.DataFolder, "keep.txt")));
        Assert.Contains(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Warning), m => m.Contains("nothing is deleted", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_port_held_by_another_program_is_logged_and_the_page_follows_the_port_really_used()
    {
        // Port 0 lets the system pick a free port, which the listener then holds until the test
        // ends.
        using var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        other.Start();
        var taken = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
        await OpenAsync();
        // Set after OpenAsync, whose Prepare puts the port back to 0.
        hub.Ludo.port = taken;
        server.Key(GameScript.LudoKey).File("games/ludo/index.html");

        hub.Ludo.StartLudoGame(true);

        Assert.True(await hub.UntilPageAsync());
        var used = hub.Ludo.server!.Port;
        Assert.NotEqual(taken, used);
        // The address must be built from the running server's port; one built from the configured
        // port would reach the other program.
        Assert.StartsWith($"http://localhost:{used}/index.html?", hub.Pages.Loaded.Single());
        Assert.Contains(hub.Menu.Hub.Host.Logs.Messages(LogLevel.Warning), m => m.Contains(taken.ToString(), StringComparison.Ordinal));
    }
}
