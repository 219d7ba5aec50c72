/*
 * Sends malformed text to the API endpoints and to the development sign-in form, and expects a
 * plain refusal instead of a failure inside the server. Each test signs in or opens the form
 * first, notes how many log lines exist, posts the raw bytes and then checks the answer and the
 * lines logged since. Bodies are written as strings with a marker for the invalid byte, which
 * Bytes turns into the real one just before sending.
 */
using System.Net;
using System.Text;

namespace Morvix.Server.Tests;

/// <summary>Text that is not valid Unicode, or that holds U+0000, is refused as a bad request; so are control characters in typed names.</summary>
public sealed class MalformedTextTests
{
    // "<FF>" stands for a raw 0xFF byte (never valid UTF-8); "{user_id}" for the signed-in player's id.
    public static IEnumerable<object[]> Bodies =>
    [
        ["guest-login", """{"email":"\ud800_guest@morvix.local","user_id":""}""", false],
        ["guest-login", """{"email":"<FF>_guest@morvix.local","user_id":""}""", false],
        ["guest-login", """{"\udc00":"x","email":"a_guest@morvix.local","user_id":""}""", false],
        ["guest-login", """{"email":"a\u0000_guest@morvix.local","user_id":""}""", false],
        ["start-math-round", """{"key":"\ud800"}""", false],
        ["start-math-round", """{"key":"<FF>"}""", false],
        ["answer-math-problem", """{"key":"abc","problem":0,"answer":"\udfff"}""", false],
        ["get-ludo-game-key", """{"token_type":"tok\u0000en","user_id":"{user_id}"}""", true],
        ["get-ludo-game-key", """{"token_type":"\ud83d","user_id":"{user_id}"}""", true],
        ["get-user-balance", """{"user_id":"\ud800"}""", true],
        ["get-cash-withdrawals", """{"coin_amount":50000,"method":2,"account_info":"01712345678\u0000","user_id":"{user_id}"}""", true],
        ["set-referrer-code", """{"referrer_code":"ABC\u0000DEFG","user_id":"{user_id}"}""", true],
        ["get-redeem-code-reward", """{"code":"ABCD-EFGH-JKLM-NP\u0000Q","user_id":"{user_id}"}""", true],
        ["get-leaderboard", """{"game_name":"math\u0000","user_id":"{user_id}"}""", true],
    ];

    /// <summary>
    /// The database kind comes from the attributes, and each row of Bodies supplies the endpoint,
    /// the body and whether an access token is sent.
    /// </summary>
    [Theory, OnSqlite(nameof(Bodies)), OnPostgres(nameof(Bodies))]
    public async Task Malformed_text_gets_status_400_in_the_envelope_and_no_error_log(DatabaseKind kind, string endpoint, string body,
        bool signedIn)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();
        // Gives the player enough for the withdrawal of 50000 in the rows, so a lack of coins
        // cannot be the cause of the refusal.
        await host.FundAsync(player, Domain.CoinType.Coin, 100000);
        // Counted after the set-up, so that only lines caused by the request are judged.
        var logged = host.Logs.Lines.Count;

        // The player's id is known only now, so it is filled in here; bodies without the
        // placeholder are unchanged.
        var answer = await host.PostApiAsync(endpoint, Bytes(body.Replace("{user_id}", player.UserId)), signedIn ? player.AccessToken : null);

        Assert.Equal(400, answer.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(answer.StatusMessage));
        AssertNoErrorLoggedSince(host, logged);
        // The refused request must not have touched the balance; a withdrawal that went through
        // would show here.
        Assert.Equal(100000, (await host.BalanceAsync(player)).Coins);
    }

    /// <summary>
    /// Percent escapes decode to the characters under test, %00 to U+0000 and %01 to another
    /// control character, while "&lt;FF&gt;" becomes an unescaped raw byte.
    /// </summary>
    public static IEnumerable<object[]> Forms =>
    [
        ["name=Ada&email=ada%00%40example.com"],
        ["name=Ada%00&email=ada%40example.com"],
        ["name=Ada<FF>&email=ada%40example.com"],
        ["name=Ada&email=ada<FF>%40example.com"],
        ["name=Ada%01&email=ada%40example.com"],
    ];

    [Theory, OnSqlite(nameof(Forms)), OnPostgres(nameof(Forms))]
    public async Task Malformed_text_on_the_development_sign_in_form_gets_a_page_with_HTTP_400(DatabaseKind kind, string form)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Auth:DevelopmentSignIn"] = "true" });
        // The form's hidden fields are read first and sent back with the typed ones, so that the
        // post differs from a genuine one only in its text.
        var hidden = await DevelopmentSignInForm.OpenAsync(host, new string('a', 64));
        var logged = host.Logs.Lines.Count;

        // Names and values are escaped, each pair with a leading "&", so the result can be
        // appended straight to the typed fields.
        var fields = string.Concat(hidden.Select(h => "&" + Uri.EscapeDataString(h.Key) + "=" + Uri.EscapeDataString(h.Value)));
        // Sent as bytes because string content would encode its text as valid UTF-8 and could not
        // carry a lone 0xFF.
        using var response = await host.Client.PostAsync("login-google/dev",
            new ByteArrayContent(Bytes(form + fields)) { Headers = { ContentType = new("application/x-www-form-urlencoded") } });

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Someone at a browser gets the form again with the error status, not a bare error.
        Assert.Contains("<form", await response.Content.ReadAsStringAsync());
        AssertNoErrorLoggedSince(host, logged);
    }

    /// <summary>Lines before <paramref name="logged"/> belong to the start (a new database logs its first migration check).</summary>
    private static void AssertNoErrorLoggedSince(ServerHost host, int logged)
    {
        var errors = host.Logs.Lines.Skip(logged).Where(l => l.StartsWith("Error") || l.StartsWith("Critical")).ToList();
        // The offending lines are the failure message, so a failed run shows what was logged.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Encodes the pieces between the markers and joins them with the raw byte: "a&lt;FF&gt;b"
    /// becomes 61 FF 62 in hex. Text without a marker is a single piece and is returned as encoded.
    /// </summary>
    private static byte[] Bytes(string body) =>
        body.Split("<FF>").Select(Encoding.UTF8.GetBytes).Aggregate((a, b) => [.. a, 0xFF, .. b]);
}
