using System.Text;
using Morvix.Desktop.Platform;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Tests.Platform;

public sealed class HttpClientTransportTests : IAsyncLifetime
{
    private readonly HttpClientTransport transport = new();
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
        server.Answer("echo", "{\"ok\":true}", 201);
        var request = new HttpTransportRequest("POST", server.BaseUrl + "echo") { Body = "{\"a\":1}"u8.ToArray() }
            .WithHeader("Authorization", "Bearer abc")
            .WithHeader("Content-Type", "application/json")
            .WithHeader("X-Refresh-Token", "r-1");

        var response = await transport.SendAsync(request);

        Assert.True(response.IsSuccess);
        Assert.Equal((201, "{\"ok\":true}", null), (response.StatusCode, response.Text, response.Error));
        var got = server.Requests.Single();
        Assert.Equal(("POST", "{\"a\":1}"), (got.Method, got.Body));
        Assert.Equal(("Bearer abc", "application/json", "r-1"),
            (got.Header("Authorization"), got.Header("Content-Type"), got.Header("X-Refresh-Token")));
    }

    [Theory]
    [InlineData(400, "HTTP/1.1 400 Bad Request")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public async Task A_status_of_400_or_more_is_a_failure_described_by_its_status_line_with_the_body_kept(int status, string line)
    {
        server.Answer("x", "body text", status);
        var response = await transport.SendAsync(new HttpTransportRequest("GET", server.BaseUrl + "x").WithHeader("X-Refresh-Token", "secret-value"));
        Assert.False(response.IsSuccess);
        Assert.Equal((status, line, "body text"), (response.StatusCode, response.Error, Encoding.UTF8.GetString(response.Body)));
    }

    [Fact]
    public async Task A_timeout_or_a_cancellation_ends_the_request_with_a_short_text()
    {
        var never = new TaskCompletionSource();
        server.Answer("slow", "late", holdUntil: never.Task).Answer("slow", "late", holdUntil: never.Task);

        var timedOut = await transport.SendAsync(new HttpTransportRequest("HEAD", server.BaseUrl + "slow") { Timeout = TimeSpan.FromMilliseconds(200) });
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var cancelled = await transport.SendAsync(new HttpTransportRequest("GET", server.BaseUrl + "slow"), cancel.Token);

        Assert.Equal((0, "Request timed out"), (timedOut.StatusCode, timedOut.Error));
        Assert.Equal("Request cancelled", cancelled.Error);
        never.SetResult();
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    public async Task A_bad_address_is_a_failure_not_an_exception(string url)
    {
        var response = await transport.SendAsync(new HttpTransportRequest("GET", url));
        Assert.False(response.IsSuccess);
        Assert.False(string.IsNullOrEmpty(response.Error));
    }
}
