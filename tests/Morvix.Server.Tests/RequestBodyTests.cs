/*
 * Sends the API malformed, mistyped, oversized and misaddressed requests and checks the status it
 * puts in its answer envelope. Most go to endpoints with a signed-in player's token, so that the
 * body is the only thing wrong, while the sign-in endpoint is tried without one. Bad input must
 * come back as a readable refusal and must not be logged as a server error.
 */
namespace Morvix.Server.Tests;

public sealed class RequestBodyTests
{
    public static IEnumerable<object[]> Bodies =>
    [
        ["not json", "{\"user_id\": ", 400],
        ["empty", "", 400],
        ["an array", "[1, 2]", 400],
        ["a text", "\"hello\"", 400],
        ["user_id of a wrong type", "{\"user_id\": {\"id\": 1}}", 400],
        ["user_id missing", "{}", 400],
        ["oversized", "{\"user_id\": \"" + new string('x', 20_000) + "\"}", 413],
    ];

    [Theory, OnSqlite(nameof(Bodies)), OnPostgres(nameof(Bodies))]
    public async Task A_bad_body_is_answered_with_a_readable_error_inside_HTTP_200(DatabaseKind kind, string what, string body, int status)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        var answer = await host.PostApiAsync("get-user-details", body, player.AccessToken);

        Assert.True(status == answer.StatusCode, what);
        Assert.False(string.IsNullOrWhiteSpace(answer.StatusMessage));
        // A client's mistake must not show up among the server's own errors in the log.
        Assert.DoesNotContain(host.Logs.Lines, l => l.StartsWith("Error Morvix"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_guest_e_mail_of_a_wrong_type_and_a_huge_sign_in_body_are_refused(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        var wrongType = await host.PostApiAsync("guest-login", "{\"email\": [\"a\"], \"user_id\": \"\"}");
        // Two million spaces are not valid JSON either, so 413 instead of 400 shows that size is
        // judged before content.
        var huge = await host.PostApiAsync("guest-login", new string(' ', 2_000_000));

        Assert.Equal(400, wrongType.StatusCode);
        Assert.Equal(413, huge.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_numeric_user_id_counts_as_its_decimal_text(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        // The doubled braces are literal ones, so the id goes out as a bare JSON number without
        // quotes.
        var answer = await host.PostApiAsync("get-user-balance", $"{{\"user_id\": {player.UserId}}}", player.AccessToken);

        Assert.Equal(200, answer.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_unknown_endpoint_answers_with_the_envelope(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        // No access token is sent, yet the answer is 404 and not 401.
        var answer = await host.PostApiAsync("get-something-else", new Dictionary<string, string> { ["user_id"] = "" });

        Assert.Equal(404, answer.StatusCode);
    }
}
