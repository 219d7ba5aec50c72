/*
 * Covers what a signed-in player receives from get-game-details and the account calls. The game
 * settings come from one of two sources: plain configuration when the configured game folder does
 * not exist, or a listing of the hosted files when it does, with download addresses under the
 * server's own games path. The last test fixes the key names of the answers and their order. Each
 * test starts its own host and signs in a guest.
 */
namespace Morvix.Server.Tests;

public sealed class GameAndAccountTests
{
    /// <summary>
    /// Exercises three address forms: files/ludo gains the server's base and a closing slash, the
    /// absolute math address gains the slash alone, and download gains the base but no slash, since
    /// UpdateURL is not a base for file names.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Game_settings_come_from_configuration_with_absolute_download_bases_ending_in_a_slash(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?>
        {
            // No hosted game files: the games are served from elsewhere.
            ["GameFiles:Root"] = Path.Combine(Path.GetTempPath(), "morvix-no-games-" + Guid.NewGuid().ToString("N")),
            ["Game:Version"] = "2.4.1",
            ["Game:DollarSaleRate"] = "121",
            ["Game:LudoGameURL"] = "files/ludo",
            ["Game:MathGameURl"] = "https://cdn.example.test/math/v7",
            ["Game:UpdateURL"] = "download",
            ["Game:LudoFileNames"] = "index.html,Build/game.js",
            ["Game:LudoTokenSubsID"] = "sub-token",
            ["Game:MinimumLudoGameTokenCost"] = "25",
        });
        var player = await host.SignInGuestAsync();

        var game = await host.CallAsync("get-game-details", player);

        Assert.Equal(200, game.StatusCode);
        Assert.Equal("2.4.1", game.Text("Version"));
        Assert.Equal(121, game.Data.GetProperty("DollarSaleRate").GetInt32());
        Assert.Equal("http://127.0.0.1:5080/files/ludo/", game.Text("LudoGameURL"));
        Assert.Equal("https://cdn.example.test/math/v7/", game.Text("MathGameURl"));
        Assert.Equal("http://127.0.0.1:5080/download", game.Text("UpdateURL"));
        Assert.Equal("index.html,Build/game.js", game.Text("LudoFileNames"));
        Assert.Equal("sub-token", game.Text("LudoTokenSubsID"));
        Assert.Equal(25, game.Data.GetProperty("MinimumLudoGameTokenCost").GetInt32());
    }

    /// <summary>
    /// Builds a small game folder on disk, then checks that the listed names lead to files when
    /// appended to games/ and the game's name. The folder name ends in ten hexadecimal digits,
    /// matched by pattern because the test does not compute them.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Hosted_game_files_are_listed_in_the_settings_and_served_from_the_download_base(DatabaseKind kind)
    {
        var root = Directory.CreateTempSubdirectory("morvix-games.").FullName;
        Directory.CreateDirectory(Path.Combine(root, "ludo", "Build"));
        Directory.CreateDirectory(Path.Combine(root, "math"));
        await File.WriteAllTextAsync(Path.Combine(root, "ludo", "index.html"), "<p>ludo</p>");
        await File.WriteAllBytesAsync(Path.Combine(root, "ludo", "Build", "game.wasm"), [0, 97, 115, 109]);
        await File.WriteAllTextAsync(Path.Combine(root, "math", "index.html"), "<p>math</p>");
        try
        {
            await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["GameFiles:Root"] = root });
            var game = await host.CallAsync("get-game-details", await host.SignInGuestAsync());

            // Names are expected relative to the game's own folder, with forward slashes, sorted
            // and joined by commas.
            Assert.Equal("Build/game.wasm,index.html", game.Text("LudoFileNames"));
            Assert.Equal("index.html", game.Text("MathFileNames"));
            Assert.Matches("^ludo-[0-9a-f]{10}$", game.Text("LudoFolderName"));
            Assert.Equal("http://127.0.0.1:5080/games/ludo/", game.Text("LudoGameURL"));
            Assert.Equal("http://127.0.0.1:5080/games/math/", game.Text("MathGameURl"));
            foreach (var (gameName, files) in new[] { ("ludo", game.Text("LudoFileNames")), ("math", game.Text("MathFileNames")) })
            {
                foreach (var file in files.Split(','))
                {
                    using var response = await host.Client.GetAsync($"games/{gameName}/{file}");
                    Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
                }
            }
            using var wasm = await host.Client.GetAsync("games/ludo/Build/game.wasm");
            Assert.Equal("application/wasm", wasm.Content.Headers.ContentType?.MediaType);
            using var outside = await host.Client.GetAsync("games/../appsettings.json");
            Assert.NotEqual(System.Net.HttpStatusCode.OK, outside.StatusCode);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer serves the folder being deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// No GameFiles:Root is given, so this looks at the games the server has by default. The ludo
    /// list may hold more names than the page, hence the Contains, whereas math must list its page
    /// alone.
    /// </summary>
    [Fact]
    public async Task The_server_ships_a_page_for_each_game()
    {
        await using var host = await ServerHost.StartAsync(DatabaseKind.Sqlite);
        var game = await host.CallAsync("get-game-details", await host.SignInGuestAsync());

        Assert.Equal("index.html", game.Text("MathFileNames"));
        Assert.Contains("index.html", game.Text("LudoFileNames").Split(','));
        using var page = await host.Client.GetAsync("games/math/index.html");
        Assert.Contains("<h1>Math</h1>", await page.Content.ReadAsStringAsync());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Records_carry_every_field_with_its_declared_key(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        // EnumerateObject yields properties in document order and Assert.Equal compares sequences
        // in order, so moving, adding or renaming a key fails the test, down to the casing of
        // MathGameURl.
        string[] Keys(Envelope e) => e.Data.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(["RefreshToken", "JWT_Token", "UserID"], Keys(await host.RenewAsync(player)));
        Assert.Equal(["Name", "Email", "Referrer", "ReferCode", "TokenBalance", "CoinBalance", "AvatarURL", "IsActive"],
            Keys(await host.CallAsync("get-user-details", player)));
        Assert.Equal(["TokenBalance", "CoinBalance"], Keys(await host.CallAsync("get-user-balance", player)));
        Assert.Equal(["DollarSaleRate", "DollarBuyRate", "DebugMode", "Version", "UpdateURL", "MathFolderName", "MathFileNames",
                "MathGameURl", "LudoFolderName", "LudoFileNames", "LudoGameURL", "LudoTokenSubsID", "LudoCoinSubsID",
                "MinimumLudoGameCoinCost", "MinimumLudoGameTokenCost"],
            Keys(await host.CallAsync("get-game-details", player)));
    }
}
