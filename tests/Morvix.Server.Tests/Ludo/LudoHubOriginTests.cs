/*
 * Sends the hub's negotiate request with different Origin headers and checks the status and the
 * allowed origin sent back.
 */
namespace Morvix.Server.Tests.Ludo;

public sealed class LudoHubOriginTests
{
    /// <summary>
    /// A null origin means the header is not sent. The localhost look-alike begins with the right
    /// host name, so a check by prefix would let it in; the last row is a private network address,
    /// which is not loopback.
    /// </summary>
    public static TheoryData<string?, bool> Origins => new()
    {
        { null, true },
        { "http://localhost:11488", true },
        { "http://127.0.0.1:40123", true },
        { "https://evil.example", false },
        { "http://localhost.evil.example:11488", false },
        { "http://192.168.1.20:11488", false },
    };

    [Theory, OnSqlite(nameof(Origins)), OnPostgres(nameof(Origins))]
    public async Task Only_the_servers_own_pages_and_loopback_pages_may_open_the_match_channel(DatabaseKind kind, string? origin, bool allowed)
    {
        await using var host = await ServerHost.StartAsync(kind);
        using var request = new HttpRequestMessage(HttpMethod.Post, "hubs/ludo/negotiate?negotiateVersion=1");
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }

        using var response = await host.Client.SendAsync(request);

        Assert.Equal(allowed ? System.Net.HttpStatusCode.OK : System.Net.HttpStatusCode.Forbidden, response.StatusCode);
        // An allowed origin is echoed exactly, and a refused or absent one gets no header.
        Assert.Equal(allowed && origin is not null ? origin : null,
            response.Headers.TryGetValues("Access-Control-Allow-Origin", out var values) ? values.Single() : null);
    }
}
