/*
 * Tests the static file server over real loopback connections, with a fresh folder tree and server
 * for each test. InitializeAsync builds a game folder with files and links beside material that
 * must stay unreachable, then starts the server on it. Most tests send a hand-written request
 * through RawGetAsync and check the whole raw answer. Several change the disk or the root while
 * the server runs, to show that each request is judged by the current state.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Morvix.Desktop.LocalServers;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Tests.LocalServers;

/// <summary>The web games' local server: what it serves, and everything it must refuse.</summary>
public sealed class KestrelStaticFileServerTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-local-server-").FullName;
    private readonly KestrelStaticFileServerFactory factory = new(NullLoggerFactory.Instance);
    private IStaticFileServer server = null!;

    private string Root => Path.Combine(folder, "game");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Build"));
        // Each file's content names the file, so an answer shows which one was served.
        foreach (var name in (string[])["index.html", "Build/game.js", "Build/game.wasm", "config.json", "level.bin", ".hidden"])
            File.WriteAllText(Path.Combine(Root, name), "file " + name);
        // Files beyond the root contain the word outside, which the refusal tests search for in
        // the answer.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "outside");
        Directory.CreateDirectory(Path.Combine(folder, "elsewhere"));
        File.WriteAllText(Path.Combine(folder, "elsewhere", "secret.txt"), "outside");
        // Two of these links leave the root and must be refused; the third, in, points to Build
        // within it and must work.
        File.CreateSymbolicLink(Path.Combine(Root, "settings-link.json"), Path.Combine(folder, "settings.json"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "out"), Path.Combine(folder, "elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "in"), "Build");
        // Port 0 asks for any free port; the tests read the actual one from server.Port.
        server = await factory.StartAsync(0, Root);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("/index.html", "text/html")]
    [InlineData("/Build/game.js", "text/javascript")]
    [InlineData("/Build/game.wasm", "application/wasm")]
    [InlineData("/config.json", "application/json")]
    [InlineData("/level.bin", "application/octet-stream")]
    [InlineData("/in/game.js", "text/javascript")]
    public async Task Serves_the_folders_files_with_their_content_types(string path, string type)
    {
        var answer = await RawGetAsync(path, "localhost");

        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.Contains("Content-Type: " + type, answer, StringComparison.OrdinalIgnoreCase);
        // The path is mapped back to the file's content: /in/game.js becomes Build/game.js, so the
        // body must be file Build/game.js.
        Assert.EndsWith("file " + path.TrimStart('/').Replace("in/", "Build/"), answer);
    }

    [Theory]
    [InlineData(null, 0, 300_000)]
    [InlineData("bytes=70000-209999", 70_000, 140_000)]
    public async Task A_file_of_many_blocks_arrives_whole_and_in_ranges(string? range, int from, int length)
    {
        var content = new byte[300_000];
        // The fixed seed gives the same bytes on each run, and random content makes a shifted or
        // repeated block show up in the comparison.
        new Random(7).NextBytes(content);
        File.WriteAllBytes(Path.Combine(Root, "Build", "game.data"), content);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Get, $"http://localhost:{server.Port}/Build/game.data");
        if (range != null) request.Headers.Add("Range", range);

        using var response = await client.SendAsync(request);

        Assert.Equal(range == null ? HttpStatusCode.OK : HttpStatusCode.PartialContent, response.StatusCode);
        // Both ends of a byte range are inclusive: 70000-209999 covers 209999 - 70000 + 1 = 140000
        // bytes.
        Assert.Equal(content.AsSpan(from, length).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The paths climb out plainly, with encoded dots, slashes or backslashes, through an absolute
    /// path or through links. /Build/ is different: it is a folder inside the root, and asking for
    /// it must not succeed either.
    /// </summary>
    [Theory]
    [InlineData("/../settings.json")]
    [InlineData("/%2e%2e/settings.json")]
    [InlineData("/..%2fsettings.json")]
    [InlineData("/%2e%2e%2fsettings.json")]
    [InlineData("/Build/..%5c..%5csettings.json")]
    [InlineData("//etc/passwd")]
    [InlineData("/settings-link.json")]
    [InlineData("/out/secret.txt")]
    [InlineData("/.hidden")]
    [InlineData("/Build/")]
    public async Task Refuses_every_path_that_leads_outside_the_folder_or_to_a_hidden_file(string path)
    {
        var answer = await RawGetAsync(path, "localhost");

        // Either status counts as a refusal; what matters is that no outside content comes with
        // it.
        Assert.Matches("^HTTP/1.1 (400|404)", answer);
        Assert.DoesNotContain("outside", answer);
    }

    /// <summary>
    /// Every request reaches the loopback address, so only the Host header decides. The name is
    /// compared without regard to case and as a whole: localhost.evil.example is refused although
    /// it begins with localhost.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("LOCALHOST", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("evil.example", false)]
    [InlineData("localhost.evil.example", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("", false)]
    public async Task Answers_only_requests_for_the_local_host_names(string host, bool served)
    {
        var answer = await RawGetAsync("/index.html", host);

        Assert.StartsWith(served ? "HTTP/1.1 200" : "HTTP/1.1 400", answer);
    }

    [Fact]
    public void Listens_on_the_loopback_addresses_only()
    {
        // Assert.All passes on an empty collection, so this check keeps the ones below from
        // proving nothing.
        Assert.NotEmpty(server.Endpoints);
        Assert.All(server.Endpoints, e => Assert.True(IPAddress.IsLoopback(e.Address), e.ToString()));
        // IPv4 loopback is required because RawGetAsync connects to it.
        Assert.Contains(server.Endpoints, e => e.Address.Equals(IPAddress.Loopback));
        Assert.All(server.Endpoints, e => Assert.Equal(server.Port, e.Port));
    }

    [Fact]
    public async Task A_port_held_by_another_program_gives_way_to_a_free_one()
    {
        // This listener holds its port until the test ends, so the second server cannot bind the
        // one it asks for.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var taken = ((IPEndPoint)other.LocalEndpoint).Port;

        await using var second = await factory.StartAsync(taken, Root);

        Assert.NotEqual(taken, second.Port);
        Assert.StartsWith("HTTP/1.1 200", await RawGetAsync("/index.html", "localhost", second.Port));
    }

    [Fact]
    public async Task A_new_root_is_served_from_the_next_request_on()
    {
        var next = Path.Combine(folder, "game-2");
        Directory.CreateDirectory(next);
        File.WriteAllText(Path.Combine(next, "index.html"), "file two");

        server.Root = next;

        Assert.EndsWith("file two", await RawGetAsync("/index.html", "localhost"));
        // config.json exists only in the old root, so a 404 shows that the server does not fall
        // back to it.
        Assert.StartsWith("HTTP/1.1 404", await RawGetAsync("/config.json", "localhost"));
    }

    [Theory]
    [InlineData("renamed into place", "file config.json, second version")]
    [InlineData("rewritten in place, same length", "FILE CONFIG.JSON")]
    [InlineData("deleted", null)]
    public async Task A_file_changed_on_disk_is_served_as_it_is_now(string how, string? content)
    {
        // Requesting the file first gives the server the chance to hold on to the old version,
        // which the later request must not return.
        Assert.EndsWith("file config.json", await RawGetAsync("/config.json", "localhost"));
        var path = Path.Combine(Root, "config.json");
        if (content == null) File.Delete(path);
        else if (how.StartsWith("renamed", StringComparison.Ordinal))
        {
            // The new version is written beside the old one and then moved over it, so the path
            // leads to a different file.
            File.WriteAllText(Path.Combine(Root, ".config.json.partial"), content);
            File.Move(Path.Combine(Root, ".config.json.partial"), path, overwrite: true);
        }
        else
        {
            // FileMode.Open overwrites without truncating. Old and new content are both 16 bytes
            // long, so the file's length cannot give the change away.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
            file.Write(Encoding.UTF8.GetBytes(content));
        }

        var answer = await RawGetAsync("/config.json", "localhost");
        if (content == null) Assert.StartsWith("HTTP/1.1 404", answer);
        else Assert.EndsWith(content, answer);
    }

    [Theory]
    [InlineData("/config.json", "config.json")]
    [InlineData("/Build/game.js", "Build")]
    [InlineData("/in/game.js", "in")]
    public async Task A_link_pointing_out_that_appears_later_is_refused(string path, string swapped)
    {
        // With a game.js behind the link too, the swapped path leads to an existing file, so a 404
        // means a refusal and not just a missing file.
        File.WriteAllText(Path.Combine(folder, "elsewhere", "game.js"), "outside");
        Assert.StartsWith("HTTP/1.1 200", await RawGetAsync(path, "localhost"));

        var place = Path.Combine(Root, swapped);
        // A real folder such as Build is moved aside. For in, Directory.Exists is also true, but
        // its LinkTarget is set, so the link itself is deleted and Build stays.
        if (Directory.Exists(place) && new DirectoryInfo(place).LinkTarget == null) Directory.Move(place, place + "-before");
        else File.Delete(place);
        if (swapped.EndsWith(".json", StringComparison.Ordinal)) File.CreateSymbolicLink(place, Path.Combine(folder, "settings.json"));
        else Directory.CreateSymbolicLink(place, Path.Combine(folder, "elsewhere"));

        var answer = await RawGetAsync(path, "localhost");
        Assert.StartsWith("HTTP/1.1 404", answer);
        Assert.DoesNotContain("outside", answer);
    }

    // A raw request, so that the path and the Host header reach the server exactly as written.
    private async Task<string> RawGetAsync(string path, string host, int? port = null)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port ?? server.Port);
        await using var stream = client.GetStream();
        var hostLine = host.Length == 0 ? "Host:\r\n" : $"Host: {host}:{port ?? server.Port}\r\n";
        // Connection: close makes the server end the connection after its answer, which lets
        // ReadToEndAsync finish. The returned text holds the status line, headers and body.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\n{hostLine}Connection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
