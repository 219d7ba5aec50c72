/*
 * Sends calls through GameManager to a scripted server and follows them to a callback, a token
 * renewal or a log-out. HTTP status is judged first, then the envelope's StatusCode, then the
 * data; a 401 in the envelope, not an HTTP 401, starts a renewal and a repeat of the call. A
 * renewal the server refuses logs the player out without a callback, while one that fails for
 * another reason reports to the caller and keeps the sign-in. The first attempt and the renewal
 * end with their caller, but the repeat runs on the application object.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.Api;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.Api;

public sealed class ApiClientTests : IAsyncLifetime
{
    /// <summary>
    /// The token values double as search terms: DisposeAsync fails the test if one turns up in the
    /// log.
    /// </summary>
    private const string Access = "access-SECRET-1";
    private const string Refresh = "refresh-SECRET-1";
    private const string NewAccess = "access-SECRET-2";
    private const string NewRefresh = "refresh-SECRET-2";
    private const string UserId = "u-7";
    private const string Details = "api/ajax/get-user-details";
    private const string Renewal = GameManager.RefreshTokenPath;
    /// <summary>
    /// The data of a good renewal. Its user id, u-8, differs from the u-7 that signs in, so a test
    /// can see whether the answer's id was taken over.
    /// </summary>
    private const string NewPair = $$"""{"RefreshToken":"{{NewRefresh}}","JWT_Token":"{{NewAccess}}","UserID":"u-8"}""";

    private ScriptedServer server = null!;
    private TestHub hub = null!;

    public async Task InitializeAsync()
    {
        // The hub is built with the server's address, so the server has to start first.
        server = await ScriptedServer.StartAsync();
        hub = new TestHub(new HubOptions { BaseUrl = server.BaseUrl });
        hub.Host.StepFrames();
    }

    public async Task DisposeAsync()
    {
        // The log check needs a live hub and may throw; the finally closes hub and server all the
        // same.
        try { hub.AssertNoLogLineContains(Access, Refresh, NewAccess, NewRefresh); }
        finally
        {
            hub.Dispose();
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Starts the call on the owner, or on a fresh caller, and returns before an answer is in. The
    /// owner matters: hiding or destroying it stops its task, and with it the callback.
    /// </summary>
    private ApiCallRecorder<T> Call<T>(string path, IDictionary<string, object?>? body = null, Behaviour? owner = null)
    {
        var recorder = new ApiCallRecorder<T>();
        (owner ?? hub.AddCaller()).StartTask(hub.GameManager.SendApiRequest<T>(
            body, StaticStrings.BASE_URL + path, recorder.Success, recorder.Failure));
        return recorder;
    }

    /// <summary>
    /// Runs the host until the condition holds. A false result means the time ran out, and fails
    /// the test here instead of at a later, less telling assertion.
    /// </summary>
    private async Task Until(Func<bool> condition) => Assert.True(await hub.Host.RunUntilAsync(condition), "timed out");

    // Lets requests already on their way arrive and their answers be handled.
    private async Task Settle(int expectedRequests)
    {
        // The test is for at least this many, not exactly: a surplus request passes here and is
        // left for the tests' own checks of the request list.
        await Until(() => server.Requests.Count >= expectedRequests);
        await hub.Host.RunUntilAsync(() => false, 0.3);
    }

    [Fact]
    public async Task A_body_keeps_the_callers_order_with_user_id_appended_last_and_the_headers_carry_the_token()
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Envelope("api/ajax/exchange-user-coins", 200, """{"CoinType":2,"CoinAmount":1000}""");
        // Enum values go out as numbers, Token as 1 and Coin as 2.
        var body = new OrderedDictionary<string, object?> { ["coin_amount"] = 500, ["from_coin"] = CoinType.Token, ["to_coin"] = CoinType.Coin };

        var call = Call<Prizes>("api/ajax/exchange-user-coins", body);
        await Until(() => call.Called);

        var sent = server.Requests.Single();
        Assert.Equal(("POST", "api/ajax/exchange-user-coins"), (sent.Method, sent.Path));
        Assert.Equal("""{"coin_amount":500,"from_coin":1,"to_coin":2,"user_id":"u-7"}""", sent.Body);
        Assert.Equal("application/json", sent.Header("Content-Type"));
        Assert.Equal("Bearer " + Access, sent.Header("Authorization"));
        // The client adds user_id to the caller's own dictionary, so the caller sees it there
        // afterwards.
        Assert.Equal(UserId, body["user_id"]);
        Assert.Equal((CoinType.Coin, 1000), (call.Successes.Single()!.CoinType, call.Successes.Single()!.CoinAmount));
    }

    /// <summary>
    /// A null body becomes an object with the user id alone. An id already in the body stays in its
    /// place, even when it is not that of the signed-in user.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>?, string> Bodies => new()
    {
        { null, """{"user_id":"u-7"}""" },
        { new() { ["user_id"] = "someone-else", ["code"] = "X1" }, """{"user_id":"someone-else","code":"X1"}""" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task User_id_is_added_only_when_the_body_lacks_it(Dictionary<string, object?>? body, string expected)
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Envelope(Details, 200, "{}");
        var call = Call<GetUserDetailsData>(Details, body);
        await Until(() => call.Called);
        Assert.Equal(expected, server.Requests.Single().Body);
    }

    [Fact]
    public async Task Before_sign_in_the_bearer_is_empty_and_after_log_out_the_old_session_is_still_sent()
    {
        server.Envelope(Details, 200, "{}").Envelope(Details, 200, "{}");
        var anonymous = Call<GetUserDetailsData>(Details);
        await Until(() => anonymous.Called);
        // "Bearer " goes out; the server reads the value with the trailing space trimmed, as HTTP says.
        Assert.Equal("Bearer", server.Requests[0].Header("Authorization"));
        Assert.Equal("""{"user_id":""}""", server.Requests[0].Body);

        hub.SignIn(Access, Refresh, UserId);
        // LogOut leaves JWT_TOKEN and USER_ID in memory, so the next call still carries them
        // although the stored keys are gone.
        hub.GameManager.LogOut();
        var afterLogOut = Call<GetUserDetailsData>(Details);
        await Until(() => afterLogOut.Called);
        Assert.Equal("Bearer " + Access, server.Requests[1].Header("Authorization"));
        Assert.Equal("""{"user_id":"u-7"}""", server.Requests[1].Body);
    }

    /// <summary>
    /// The columns are HTTP status, body, failure text and expected warning. A bad HTTP status wins
    /// over a good envelope, as in the first row. A missing StatusCode reads as 0 and a missing
    /// StatusMessage as empty text, so {} gives an empty failure and a warning that names 0. With
    /// StatusCode 200, data that is absent or of the wrong shape gives "Invalid data".
    /// </summary>
    public static TheoryData<int, string, string, string?> Failures => new()
    {
        { 500, """{"StatusCode":200,"Data":{}}""", TransportErrorText.ForStatus(500), null },
        { 401, """{"StatusCode":401}""", TransportErrorText.ForStatus(401), null },
        { 200, "", "Empty response", null },
        { 200, "<html>gateway</html>", "Invalid JSON", null },
        { 200, """{"StatusCode":200}""", "Invalid data", null },
        { 200, """{"StatusCode":200,"Data":{"TokenBalance":"lots"}}""", "Invalid data", null },
        { 200, """{"StatusCode":200,"Data":[]}""", "Invalid data", null },
        { 200, """{"StatusCode":403,"StatusMessage":"Not allowed"}""", "Not allowed", "API returned error: 403" },
        { 200, """{"StatusMessage":"No status"}""", "No status", "API returned error: 0" },
        { 200, "{}", "", "API returned error: 0" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Each_failure_reaches_onFailure_once_with_its_text_and_starts_no_renewal(
        int httpStatus, string answer, string failure, string? warning)
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Answer(Details, answer, httpStatus);

        var call = Call<GetUserDetailsData>(Details);
        // Settling, and not just waiting for the callback, leaves time for a second callback or an
        // unwanted renewal to show.
        await Settle(1);

        Assert.Equal([failure], call.Failures);
        Assert.Empty(call.Successes);
        Assert.Single(server.Requests);
        // Lines of the Http category are left out, as the warning column covers the envelope's
        // status alone.
        var warnings = hub.Host.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Category != "Http").Select(l => l.Message).ToList();
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal([warning], warnings);
    }

    [Fact]
    public async Task A_server_that_cannot_be_reached_is_told_in_words_with_the_socket_error_in_the_log()
    {
        // The port has to be read before the server stops. Nothing answers there afterwards, so
        // the connection is refused. The replacement server gives DisposeAsync a running one to
        // close.
        var port = new Uri(server.BaseUrl).Port;
        await server.DisposeAsync();
        server = await ScriptedServer.StartAsync();
        hub.SignIn(Access, Refresh, UserId);

        var recorder = new ApiCallRecorder<GetUserDetailsData>();
        hub.AddCaller().StartTask(hub.GameManager.SendApiRequest<GetUserDetailsData>(
            null, $"http://127.0.0.1:{port}/{Details}", recorder.Success, recorder.Failure));
        await Until(() => recorder.Called);

        var error = Assert.Single(recorder.Failures);
        Assert.Equal(TransportErrorText.Unreachable, error);
        Assert.Contains(hub.Host.Logs.Lines, l => l.Category == "Http" && l.Message.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Status_200_hands_over_the_decoded_record_and_a_null_data_as_no_record()
    {
        // The answers cover a record with lower-case names and a balance in quotes, a null that
        // counts as success with a null record, and a call for JsonElement that gets the data as
        // raw JSON.
        server.Envelope(Details, 200, """{"name":"Rafi","tokenbalance":"1200","coinbalance":35}""")
              .Envelope(Details, 200, "null")
              .Envelope("api/ajax/get-cash-withdrawals", 200, """{"anything":[1]}""");

        // One at a time: two calls on one path could reach the server in either order.
        var details = Call<GetUserDetailsData>(Details);
        await Until(() => details.Called);
        var none = Call<GetUserDetailsData>(Details);
        await Until(() => none.Called);
        var raw = Call<JsonElement>("api/ajax/get-cash-withdrawals");
        await Until(() => raw.Called);

        var record = details.Successes.Single()!;
        Assert.Equal(("Rafi", 1200L, 35L), (record.Name, record.TokenBalance, record.CoinBalance));
        Assert.Null(Assert.Single(none.Successes));
        Assert.Equal(JsonValueKind.Array, raw.Successes.Single().GetProperty("anything").ValueKind);
    }

    /// <summary>
    /// A body of null is treated like an envelope with status 401: both lead to a renewal.
    /// </summary>
    [Theory]
    [InlineData("""{"StatusCode":401,"StatusMessage":"expired"}""")]
    [InlineData("null")]
    public async Task A_rejected_token_is_renewed_and_the_application_object_repeats_the_call(string rejection)
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Answer(Details, rejection)
              .Envelope(Renewal, 200, NewPair)
              .Envelope(Details, 200, """{"Name":"Rafi"}""");

        var caller = hub.AddCaller();
        var call = Call<GetUserDetailsData>(Details, owner: caller);
        await Until(() => call.Called);

        Assert.Equal("Rafi", call.Successes.Single()!.Name);
        Assert.Equal([Details, Renewal, Details], server.Requests.Select(r => r.Path));
        var renewal = server.Requests[1];
        // The renewal still sends the rejected access token as its bearer; the refresh token
        // travels in a header of its own.
        Assert.Equal("Bearer " + Access, renewal.Header("Authorization"));
        Assert.Equal(Refresh, renewal.Header("X-Refresh-Token"));
        Assert.Equal("application/json", renewal.Header("Content-Type"));
        Assert.Equal("""{"user_id":"u-7"}""", renewal.Body);
        // The repeat carries the new token and reuses the first attempt's body.
        Assert.Equal("Bearer " + NewAccess, server.Requests[2].Header("Authorization"));
        Assert.Equal("""{"user_id":"u-7"}""", server.Requests[2].Body);

        // The session moves to u-8 although the repeat still carried u-7 in its body. The user id
        // is read back from the store's file, which shows that it was written out, while both
        // tokens are found in the secret store.
        Assert.Equal((NewAccess, "u-8"), (hub.GameManager.JWT_TOKEN, hub.GameManager.USER_ID));
        Assert.Equal("u-8", StringMapFileRead(hub.Store.FilePath)[StaticStrings.KEY_USER_ID]);
        Assert.Equal(NewRefresh, hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal(NewAccess, hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        Assert.True(hub.Host.Logs.Contains(LogLevel.Information, "UserID: u-7"));
    }

    [Fact]
    public async Task Two_calls_rejected_together_each_renew_with_the_same_stored_refresh_token()
    {
        hub.SignIn(Access, Refresh, UserId);
        // Neither renewal is answered before both have been asked for.
        var bothAsked = new TaskCompletionSource();
        var renewed = $$"""{"StatusCode":200,"Data":{{NewPair}}}""";
        server.Envelope(Details, 401).Envelope(Details, 401)
              .Answer(Renewal, renewed, holdUntil: bothAsked.Task).Answer(Renewal, renewed, holdUntil: bothAsked.Task)
              .Envelope(Details, 200, "{}").Envelope(Details, 200, "{}");

        var first = Call<GetUserDetailsData>(Details);
        var second = Call<GetUserDetailsData>(Details);
        // Without the hold, the first renewal could store NewRefresh before the second read the
        // store, and the two headers compared below would differ. Renewals are not shared: two
        // rejected calls make two requests.
        await Until(() => server.RequestsTo(Renewal).Count == 2);
        bothAsked.SetResult();
        await Until(() => first.Called && second.Called);

        Assert.Equal((1, 1), (first.Successes.Count, second.Successes.Count));
        Assert.Equal([Refresh, Refresh], server.RequestsTo(Renewal).Select(r => r.Header("X-Refresh-Token")));
    }

    private static Dictionary<string, string> StringMapFileRead(string path) => Desktop.Storage.StringMapFile.Read(path);

    [Fact]
    public async Task Three_rejections_in_a_row_give_two_renewals_then_a_log_out_and_no_callback()
    {
        hub.SignIn(Access, Refresh, UserId);
        // Gives the log-out a note time to remove; otherwise AssertLoggedOut would find that key
        // absent anyway.
        hub.GameManager.Settings.SetString(StaticStrings.LAST_NOTE_TIME_KEY, "2026-01-01T00:00:00.0000000Z");
        for (var i = 0; i < 3; i++) server.Envelope(Details, 401);
        // The second renewal hands back the first pair with another user id. It succeeds too, so
        // what ends the call is the limit on attempts and not a refusal.
        server.Envelope(Renewal, 200, NewPair)
              .Envelope(Renewal, 200, $$"""{"RefreshToken":"{{Refresh}}","JWT_Token":"{{Access}}","UserID":"u-9"}""");

        var call = Call<GetUserDetailsData>(Details);
        await Until(() => hub.SceneName == GameManager.LoginSceneName);
        // Three tries and two renewals make five requests; settling past them shows that no sixth
        // follows.
        await Settle(5);

        Assert.False(call.Called);
        Assert.Equal([Details, Renewal, Details, Renewal, Details], server.Requests.Select(r => r.Path));
        Assert.True(hub.Host.Logs.Contains(LogLevel.Warning, "Max token refresh attempts reached. Logging out."));
        AssertLoggedOut();
    }

    /// <summary>
    /// These envelopes amount to a refusal: a pair that lacks a token or has an empty user id, data
    /// that is null, absent or misshapen, or a status of 400, 401 or 403. The $$$ literals need
    /// three braces to insert a value, which leaves the }} at their end as plain text.
    /// </summary>
    public static TheoryData<string> RefusedRenewals => new()
    {
        $$$"""{"StatusCode":200,"Data":{"JWT_Token":"{{{NewAccess}}}","UserID":"u-8"}}""",
        $$$"""{"StatusCode":200,"Data":{"RefreshToken":"{{{NewRefresh}}}","UserID":"u-8"}}""",
        $$$"""{"StatusCode":200,"Data":{"RefreshToken":"{{{NewRefresh}}}","JWT_Token":"{{{NewAccess}}}","UserID":""}}""",
        """{"StatusCode":200,"Data":null}""",
        """{"StatusCode":200,"Data":{"UserID":{}}}""",
        """{"StatusCode":200}""",
        """{"StatusCode":400,"StatusMessage":"bad request"}""",
        """{"StatusCode":401,"StatusMessage":"expired"}""",
        """{"StatusCode":403,"StatusMessage":"revoked"}""",
    };

    [Theory]
    [MemberData(nameof(RefusedRenewals))]
    public async Task A_renewal_the_server_refuses_logs_the_player_out(string renewalAnswer)
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Envelope(Details, 401).Answer(Renewal, renewalAnswer);

        var call = Call<GetUserDetailsData>(Details);
        // A refusal gives no callback, so the change to the login scene is what the test waits
        // for.
        await Until(() => hub.SceneName == GameManager.LoginSceneName);
        await Settle(2);

        Assert.False(call.Called);
        Assert.Equal([Details, Renewal], server.Requests.Select(r => r.Path));
        // The refused answer changes nothing in memory, even where it held a new token or user id.
        // The log-out empties the stores, not these two values.
        Assert.Equal((Access, UserId), (hub.GameManager.JWT_TOKEN, hub.GameManager.USER_ID));
        AssertLoggedOut();
    }

    [Theory]
    [InlineData("Refresh Token is Empty", StaticStrings.KEY_JWT_REFRESH_TOKEN)]
    [InlineData("JWT Token or User ID is Empty", StaticStrings.KEY_JWT_TOKEN)]
    [InlineData("JWT Token or User ID is Empty", StaticStrings.KEY_USER_ID)]
    public async Task A_renewal_without_a_stored_pair_asks_nothing_and_logs_out(string line, string missingKey)
    {
        hub.SignIn(Access, Refresh, UserId);
        // The renewal takes the refresh token, access token and user id from storage, so removing
        // one of them stops it before a request goes out.
        hub.GameManager.Settings.DeleteKey(missingKey);
        server.Envelope(Details, 401);

        var call = Call<GetUserDetailsData>(Details);
        await Until(() => hub.SceneName == GameManager.LoginSceneName);

        Assert.False(call.Called);
        Assert.Equal([Details], server.Requests.Select(r => r.Path));
        Assert.True(hub.Host.Logs.Contains(LogLevel.Information, line));
        AssertLoggedOut();
    }

    /// <summary>
    /// These outcomes do not count as a refusal: a dropped connection, a bad HTTP status, a body
    /// that is no envelope, or an envelope status of 429, 500 or 503. HTTP 401 belongs here, while
    /// a 401 inside the envelope is a refusal. An envelope's message is passed on to the caller;
    /// {"StatusCode":500} has none and gives UnreadableAnswer.
    /// </summary>
    public static TheoryData<int, string, bool, string?> KeptRenewals => new()
    {
        // HTTP status, body, connection dropped, the text the caller gets (null: the transport's words for the status)
        { 0, "", true, null },
        { 503, $$"""{"JWT_Token":"{{NewAccess}}","note":"{{Refresh}} was seen"}""", false, null },
        { 401, """{"error":"bad refresh token"}""", false, null },
        { 404, "<html>not here</html>", false, null },
        { 429, "", false, null },
        { 200, "<html><body>Sign in to the hotel Wi-Fi</body></html>", false, ApiClient.UnreadableAnswer },
        { 200, "", false, ApiClient.UnreadableAnswer },
        { 200, "null", false, ApiClient.UnreadableAnswer },
        { 200, """{"StatusCode":429,"StatusMessage":"Too many requests, try again in a minute"}""", false, "Too many requests, try again in a minute" },
        { 200, """{"StatusCode":500}""", false, ApiClient.UnreadableAnswer },
        { 200, """{"StatusCode":503,"StatusMessage":"Try again"}""", false, "Try again" },
    };

    [Theory]
    [MemberData(nameof(KeptRenewals))]
    public async Task A_renewal_the_server_did_not_judge_fails_the_call_and_keeps_the_sign_in(int httpStatus, string body, bool drop, string? text)
    {
        hub.SignIn(Access, Refresh, UserId);
        server.Envelope(Details, 401).Answer(Renewal, body, httpStatus, drop: drop);

        var call = Call<GetUserDetailsData>(Details);
        await Until(() => call.Called);
        await Settle(2);

        var error = Assert.Single(call.Failures);
        Assert.NotEqual("", error);
        // A drop outranks the status, and a bad HTTP status outranks the row's text. HTTP 503
        // therefore expects ForStatus(503), while the last row, with HTTP 200, expects "Try
        // again".
        var expected = drop || httpStatus != 200 ? (drop ? TransportErrorText.Unreachable : TransportErrorText.ForStatus(httpStatus)) : text;
        if (expected != null) Assert.Equal(expected, error);
        // The same GameManager, a scene other than login and the three untouched stored values
        // show that no log-out took place.
        Assert.Equal(GameManager.Instance, hub.GameManager);
        Assert.NotEqual(GameManager.LoginSceneName, hub.SceneName);
        Assert.Equal(Refresh, hub.GameManager.Settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal(Access, hub.GameManager.Settings.GetString(StaticStrings.KEY_JWT_TOKEN));
        Assert.Equal(UserId, hub.GameManager.Settings.GetString(StaticStrings.KEY_USER_ID));
        if (httpStatus != 200) Assert.Contains(error, hub.Host.Logs.Messages(LogLevel.Error));
        // The body of the failed renewal is logged with its tokens masked: the value of the
        // JWT_Token field, and the refresh token where it turns up in the middle of another text.
        if (httpStatus == 503) Assert.Contains("""{"JWT_Token":"***","note":"*** was seen"}""", hub.Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task Hiding_the_caller_while_the_request_is_on_its_way_calls_nothing()
    {
        var release = new TaskCompletionSource();
        server.Answer(Details, """{"StatusCode":200,"Data":{}}""", holdUntil: release.Task);
        var caller = hub.AddCaller();

        var call = Call<GetUserDetailsData>(Details, owner: caller);
        // The request has arrived but its answer is held back, so the caller is hidden while the
        // call is under way. Releasing the answer first could let the callback through.
        await Until(() => server.Requests.Count == 1);
        caller.Object.SetActive(false);
        release.SetResult();
        await Settle(1);

        Assert.False(call.Called);
    }

    [Fact]
    public async Task Hiding_the_caller_during_a_renewal_abandons_the_renewal_and_the_repeat()
    {
        hub.SignIn(Access, Refresh, UserId);
        var release = new TaskCompletionSource();
        server.Envelope(Details, 401)
              .Answer(Renewal, $$"""{"StatusCode":200,"Data":{{NewPair}}}""", holdUntil: release.Task)
              .Envelope(Details, 200, "{}");
        var caller = hub.AddCaller();

        var call = Call<GetUserDetailsData>(Details, owner: caller);
        // Two requests mean that the renewal is out and held. Destroying the caller now ends its
        // task, so the new pair is not taken over when it arrives and the repeat is not sent.
        await Until(() => server.Requests.Count == 2);
        caller.Object.Destroy();
        release.SetResult();
        await Settle(2);

        Assert.False(call.Called);
        Assert.Equal([Details, Renewal], server.Requests.Select(r => r.Path));
        Assert.Equal(Access, hub.GameManager.JWT_TOKEN);
    }

    [Fact]
    public async Task The_repeat_belongs_to_the_application_object_and_reports_after_the_caller_is_hidden()
    {
        hub.SignIn(Access, Refresh, UserId);
        var release = new TaskCompletionSource();
        server.Envelope(Details, 401)
              .Envelope(Renewal, 200, NewPair)
              .Answer(Details, """{"StatusCode":200,"Data":{"Name":"Rafi"}}""", holdUntil: release.Task);
        var caller = hub.AddCaller();

        var call = Call<GetUserDetailsData>(Details, owner: caller);
        // The third request is the repeat, which runs on the application object, so hiding the
        // caller no longer stops the callback. The same step during the first attempt would
        // silence the call.
        await Until(() => server.Requests.Count == 3);
        caller.Object.SetActive(false);
        release.SetResult();
        await Until(() => call.Called);

        Assert.Equal("Rafi", call.Successes.Single()!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Diagnostic_lines_are_written_only_in_debug_builds(bool debug)
    {
        // DEBUG is static and not part of this hub, so both cases set it before the first call.
        StaticStrings.DEBUG = debug;
        hub.SignIn(Access, Refresh, UserId);
        // Five calls use up seven answers: HTTP 502, an empty body, broken JSON, data of the wrong
        // shape, and a rejection followed by its renewal and the repeat. The loop below waits for
        // each call to finish, so the answers meet the calls in this order.
        server.Answer(Details, "", 502).Answer(Details, "").Answer(Details, "{oops").Envelope(Details, 200, "[]")
              .Envelope(Details, 401).Envelope(Renewal, 200, NewPair).Envelope(Details, 200, "{}");

        for (var i = 0; i < 5; i++)
        {
            var call = Call<GetUserDetailsData>(Details);
            await Until(() => call.Called);
        }

        var expected = new (LogLevel, string)[]
        {
            (LogLevel.Information, "RequestingAT: " + server.BaseUrl + Details),
            (LogLevel.Error, "Request Failed: " + TransportErrorText.ForStatus(502)),
            (LogLevel.Warning, "No response from API"),
            (LogLevel.Warning, "API returned 401, refreshing token..."),
        };
        // Comparing with debug checks both directions: the line must be there with the switch on
        // and absent with it off.
        foreach (var (level, line) in expected) Assert.Equal(debug, hub.Host.Logs.Contains(level, line));
        // The start of the line is enough, as details of the failure follow it. The body {oops
        // causes this one, and [] in place of a record causes the next.
        Assert.Equal(debug, hub.Host.Logs.Messages(LogLevel.Error).Any(m => m.StartsWith("Failed to deserialize API response: ", StringComparison.Ordinal)));
        Assert.Equal(debug, hub.Host.Logs.Messages(LogLevel.Error).Any(m => m.StartsWith("Failed to parse API data: ", StringComparison.Ordinal)));
        // This line does not depend on the switch.
        Assert.True(hub.Host.Logs.Contains(LogLevel.Information, "UserID: u-7"));
    }

    [Fact]
    public async Task RefreshToken_reports_once_and_stores_the_new_pair()
    {
        hub.SignIn(Access, Refresh, UserId);
        // A different token in memory shows where RefreshToken looks: the bearer checked below is
        // the stored one.
        hub.GameManager.JWT_TOKEN = "in-memory-is-not-used";
        server.Envelope(Renewal, 200, NewPair);
        var results = new List<bool>();

        hub.AddCaller().StartTask(hub.GameManager.RefreshToken(results.Add));
        await Until(() => results.Count > 0);
        // Leaves time for a second report, which would make the list longer than the single true
        // expected.
        await Settle(1);

        Assert.Equal([true], results);
        Assert.Equal("Bearer " + Access, server.Requests.Single().Header("Authorization"));
        Assert.Equal(NewAccess, hub.GameManager.Settings.GetString(StaticStrings.KEY_JWT_TOKEN));
    }

    [Fact]
    public async Task HasInternetAccess_probes_the_server_root()
    {
        server.Answer("", "", 200);
        var results = new List<bool>();
        var caller = hub.AddCaller();

        caller.StartTask(hub.GameManager.HasInternetAccess(results.Add));
        await Until(() => results.Count == 1);
        var probe = server.Requests.Single();
        Assert.Equal(("HEAD", ""), (probe.Method, probe.Path));

        await server.DisposeAsync();
        // GameManager goes on probing the first address, where nothing answers now. The new server
        // is there for DisposeAsync to close.
        server = await ScriptedServer.StartAsync();
        caller.StartTask(hub.GameManager.HasInternetAccess(results.Add));
        await Until(() => results.Count == 2);

        Assert.Equal([true, false], results);
    }

    /// <summary>
    /// Logged out means that the login scene is up, the settings have lost the session keys and the
    /// note time, and the secret store holds neither token. The secret store is asked directly as
    /// well, so a token left there cannot hide behind the settings. The session in memory is not
    /// checked, since LogOut leaves it as it was.
    /// </summary>
    private void AssertLoggedOut()
    {
        Assert.Equal(GameManager.LoginSceneName, hub.SceneName);
        foreach (var key in new[] { StaticStrings.KEY_JWT_TOKEN, StaticStrings.KEY_JWT_REFRESH_TOKEN, StaticStrings.KEY_USER_ID, StaticStrings.LAST_NOTE_TIME_KEY })
            Assert.False(hub.GameManager.Settings.HasKey(key), key);
        Assert.Null(hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        Assert.Null(hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
    }
}
