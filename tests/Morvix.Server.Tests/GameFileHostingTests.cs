/*
 * Checks how the server lists and serves the files of a hosted game, using a temporary folder that
 * the tests fill through Write. MathListAsync reads the list and the folder name from
 * get-game-details, and the tests then fetch files under games/math/ to see that both views agree.
 * Changes made to the folder while the host runs must show in later answers. The content of
 * morvix-config.json is produced by the server instead of being read from that folder, and the
 * address in it also affects the folder name.
 */
using System.Net;

namespace Morvix.Server.Tests;

public sealed class GameFileHostingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so one row's files cannot show
    /// up in another's list. Dispose runs after the test method has ended, when its host is already
    /// disposed.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("morvix-games.").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string MathFolder => Path.Combine(root, "math");

    /// <summary>
    /// Creates missing parent folders first, so Build/game.js can be written before anything else
    /// exists. An existing file is overwritten, which is how index.html is changed under a running
    /// host.
    /// </summary>
    private void Write(string relative, string content)
    {
        var path = Path.Combine(MathFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    private static async Task<(string Files, string Folder)> MathListAsync(ServerHost host, SignedInPlayer player)
    {
        var game = await host.CallAsync("get-game-details", player);
        return (game.Text("MathFileNames"), game.Text("MathFolderName"));
    }

    /// <summary>
    /// The last extension decides: game.js.br is served as octet-stream, not as script. The same
    /// type goes to .pck and to LICENSE, which has no extension.
    /// </summary>
    public static IEnumerable<object[]> Types =>
    [
        ["index.html", "text/html"],
        ["Build/game.js", "text/javascript"],
        ["Build/game.wasm", "application/wasm"],
        ["Build/game.js.br", "application/octet-stream"],
        ["Build/game.pck", "application/octet-stream"],
        ["LICENSE", "application/octet-stream"],
        ["sounds/right.wav", "audio/wav"],
        ["morvix-config.json", "application/json"],
    ];

    [Theory, OnSqlite(nameof(Types)), OnPostgres(nameof(Types))]
    public async Task Every_listed_file_is_served_with_its_usual_type_or_as_octet_stream(DatabaseKind kind, string file, string type)
    {
        // The whole set is written for each row, whichever file is asked for; morvix-config.json
        // is left out because the server has to supply it itself.
        foreach (var (name, _) in Types.Select(t => ((string)t[0], (string)t[1])).Where(t => t.Item1 != "morvix-config.json"))
        {
            Write(name, "content of " + name);
        }
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["GameFiles:Root"] = root });

        var (files, _) = await MathListAsync(host, await host.SignInGuestAsync());
        using var response = await host.Client.GetAsync("games/math/" + file);

        Assert.Contains(file, files.Split(','));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_list_and_folder_follow_the_hosted_folder_and_name_only_files_that_are_served(DatabaseKind kind)
    {
        Write("index.html", "<p>one</p>");
        Write(".hidden/notes.txt", "not for players");
        Write("a,b.txt", "a comma cannot travel in the list");
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["GameFiles:Root"] = root });
        var player = await host.SignInGuestAsync();
        var (firstFiles, firstFolder) = await MathListAsync(host, player);
        Assert.Equal("index.html,morvix-config.json", firstFiles);
        using (var hidden = await host.Client.GetAsync("games/math/.hidden/notes.txt"))
        {
            Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
        }

        // The host is not restarted: the second call has to notice both the rewritten page and the
        // added file, and answer with another folder name.
        Write("index.html", "<p>two</p>");
        Write("game.pck", "pack");
        var (files, folder) = await MathListAsync(host, player);

        Assert.Equal("game.pck,index.html,morvix-config.json", files);
        Assert.NotEqual(firstFolder, folder);
        Assert.Matches("^math-[0-9a-f]{10}$", folder);
        foreach (var file in files.Split(','))
        {
            using var response = await host.Client.GetAsync("games/math/" + file);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        using var changed = await host.Client.GetAsync("games/math/index.html");
        Assert.Equal("<p>two</p>", await changed.Content.ReadAsStringAsync());

        File.Delete(Path.Combine(MathFolder, "game.pck"));
        Assert.Equal("index.html,morvix-config.json", (await MathListAsync(host, player)).Files);
        using var gone = await host.Client.GetAsync("games/math/game.pck");
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    /// <summary>
    /// A row holds the configured address and the one expected in the file; a missing closing slash
    /// is added. Null stands for no public address, in which case the address of the request is
    /// expected.
    /// </summary>
    public static IEnumerable<object[]> PublicAddresses =>
    [
        ["https://play.example.test/", "https://play.example.test/"],
        ["https://play.example.test/hub", "https://play.example.test/hub/"],
        ["", null!],
    ];

    [Theory, OnSqlite(nameof(PublicAddresses)), OnPostgres(nameof(PublicAddresses))]
    public async Task The_configuration_file_names_the_public_address_or_else_the_requests_own(DatabaseKind kind,
        string publicBaseUrl, string? expected)
    {
        Write("index.html", "<p>math</p>");
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?>
        {
            ["GameFiles:Root"] = root,
            ["Server:PublicBaseUrl"] = publicBaseUrl,
        });
        var player = await host.SignInGuestAsync();

        using var config = await host.Client.GetAsync("games/math/morvix-config.json");

        Assert.Equal($$"""{"serverUrl":"{{expected ?? host.BaseAddress.AbsoluteUri}}"}""", await config.Content.ReadAsStringAsync());
        Assert.False(File.Exists(Path.Combine(MathFolder, "morvix-config.json")));
        // The address is part of the folder name: the same server reached by another name sends
        // another folder when it has no public address of its own.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/ajax/get-game-details")
        {
            Content = new StringContent($$"""{"user_id":"{{player.UserId}}"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        // Only the header changes; the connection still goes to the test host's own address, so
        // the server sees a request made under the name localhost.
        request.Headers.Host = "localhost:" + host.BaseAddress.Port;
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", player.AccessToken);
        using var viaOtherName = await host.Client.SendAsync(request);
        var otherFolder = Envelope.Parse(await viaOtherName.Content.ReadAsStringAsync()).Text("MathFolderName");
        // Two booleans are compared, so both outcomes are checked: with no public address the two
        // folder names must differ, and with one they must be equal.
        Assert.Equal(expected is null, (await MathListAsync(host, player)).Folder != otherFolder);
    }
}
