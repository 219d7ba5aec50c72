/*
 * Exercises HttpClientTransport over real loopback sockets and checks that answers, error
 * statuses, timeouts and unusable addresses come back as a response, with the technical detail
 * going to the log. xUnit builds a new instance per test: the constructor creates the transport,
 * InitializeAsync starts the ScriptedServer, and DisposeAsync ends both. A test queues its answers
 * on the server before sending, then compares the response with what the server recorded or what
 * the in-memory logger collected.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Engine.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Tests.Platform;

public sealed class HttpClientTransportTests : IAsyncLifetime
{
    private readonly MemoryLoggerProvider logs = new();
    private readonly HttpClientTransport transport;

    public HttpClientTransportTests() => transport = new HttpClientTransport(logs.CreateLogger("Http"));
    /// <summary>
    /// Starting the server is asynchronous, so the constructor cannot do it. xUnit awaits
    /// InitializeAsync before the test body runs, and until then this is null.
    /// </summary>
    private ScriptedServer server = null!;

    public async Task InitializeAsync() => server = await ScriptedServer.StartAsync();

    public async Task DisposeAsync()
    {
        transport.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_post_carries_the_raw_body_and_every_header_and_keeps_the_answer_in_memory()
    {
        // The path has no leading slash because the server strips it before the lookup. Status 201
        // differs from the default 200, so the test also shows that the code is passed through and
        // that success is not limited to 200.
        server.Answer("echo", "{\"ok\":true}", 201);
        var request = new HttpTransportRequest("POST", server.BaseUrl + "echo") { Body = "{\"a\":1}"u8.ToArray() }
            .WithHeader("Authorization", "Bearer abc")
            .WithHeader("Content-Type", "application/json")
            .WithHeader("X-Refresh-Token", "r-1");

        var response = await transport.SendAsync(request);

        Assert.True(response.IsSuccess);
        Assert.Equal((201, "{\"ok\":true}", null), (response.StatusCode, response.Text, response.Error));
        // A port the probe found free may have served another test process before: only this path counts.
        var got = server.Requests.Single(r => r.Path == "echo");
        Assert.Equal(("POST", "{\"a\":1}"), (got.Method, got.Body));
        Assert.Equal(("Bearer abc", "application/json", "r-1"),
            (got.Header("Authorization"), got.Header("Content-Type"), got.Header("X-Refresh-Token")));
    }

    [Theory]
    [InlineData(400, "HTTP/1.1 400 Bad Request", "The Morvix server refused the request (error 400).")]
    [InlineData(404, "HTTP/1.1 404 Not Found", "The Morvix server does not know this request (error 404). An update may be needed.")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable", "The Morvix server has a problem right now (error 503). Please try again in a moment.")]
    public async Task A_status_of_400_or_more_is_a_failure_in_words_with_the_status_line_in_the_log_only(int status, string line, string words)
    {
        server.Answer("x", "body text", status);
        // The same marker sits in the query and in a header. The exact comparison of the log line
        // below fails if either one is logged: the expected address stops at "x", before the "?".
        var response = await transport.SendAsync(new HttpTransportRequest("GET", server.BaseUrl + "x?player_id=secret-value")
            .WithHeader("X-Refresh-Token", "secret-value"));
        Assert.False(response.IsSuccess);
        Assert.Equal((status, words, "body text"), (response.StatusCode, response.Error, Encoding.UTF8.GetString(response.Body)));
        Assert.Equal($"GET {server.BaseUrl}x failed: {line}", Assert.Single(logs.Lines).Message);
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_told_in_words_and_the_socket_error_is_only_logged()
    {
        // A port bound but never listened on refuses connections, and no other process can take it meanwhile.
        using var reserved = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose. The socket stays bound until the method ends, so the port
        // is still refusing connections when the request is sent.
        reserved.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = $"http://127.0.0.1:{((IPEndPoint)reserved.LocalEndPoint!).Port}/";

        var response = await transport.SendAsync(new HttpTransportRequest("POST", port + "api/ajax/get-user-details"));

        Assert.Equal(TransportErrorText.Unreachable, response.Error);
        var line = Assert.Single(logs.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"POST {port}api/ajax/get-user-details failed: ", line.Message);
        // The wording for the user belongs in the response and the cause in the log, so the two
        // texts must not mix.
        Assert.DoesNotContain(TransportErrorText.Unreachable, line.Message);
    }

    [Fact]
    public async Task A_timeout_or_a_cancellation_ends_the_request_with_a_short_text()
    {
        // Completed only after the assertions, so the server cannot answer before the time limit
        // or the cancellation takes effect.
        var never = new TaskCompletionSource();
        // Each request uses up one queued answer. With a single entry the second request would get
        // an immediate 404 and never reach its cancellation.
        server.Answer("slow", "late", holdUntil: never.Task).Answer("slow", "late", holdUntil: never.Task);

        // This request has its own limit and no token, while the next has a token and no limit of
        // its own, so each text can be traced to one cause. Status 0 means that no answer arrived.
        var timedOut = await transport.SendAsync(new HttpTransportRequest("HEAD", server.BaseUrl + "slow") { Timeout = TimeSpan.FromMilliseconds(200) });
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var cancelled = await transport.SendAsync(new HttpTransportRequest("GET", server.BaseUrl + "slow"), cancel.Token);

        Assert.Equal((0, TransportErrorText.TimedOut), (timedOut.StatusCode, timedOut.Error));
        Assert.Equal(TransportErrorText.Cancelled, cancelled.Error);
        // Lets the two held server tasks run to their end instead of waiting forever.
        never.SetResult();
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    public async Task A_bad_address_is_a_failure_not_an_exception(string url)
    {
        // The first address does not parse as an absolute URL, and the second parses but has a
        // scheme HttpClient does not support. An exception from either would fail the test here,
        // before the assertions.
        var response = await transport.SendAsync(new HttpTransportRequest("GET", url));
        Assert.False(response.IsSuccess);
        Assert.False(string.IsNullOrEmpty(response.Error));
    }
}
