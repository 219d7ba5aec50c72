/*
 * Runs the API client against a scripted local server and checks what it sends, what it stores and
 * which callbacks it fires. A test scripts answers per path, starts a call as a task on the rig's
 * owner, then runs the host until the recorder, the results or the log-out count changes. A 401 in
 * the envelope sets off a renewal at the refresh path and then a repeat of the call. After each
 * test the log is searched for the token values.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.Api;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.Api;

/// <summary>
/// The server client on its own: everything it works with comes from its context, so it runs beside
/// the tests of the application object.
/// </summary>
[Collection(nameof(ApiClientStandaloneTests))]
public sealed class ApiClientStandaloneTests : IAsyncLifetime
{
    private const string Access = "access-SECRET-A";
    private const string Refresh = "refresh-SECRET-A";
    private const string NewAccess = "access-SECRET-B";
    private const string NewRefresh = "refresh-SECRET-B";
    private const string Details = "api/ajax/get-user-details";

    private ScriptedServer server = null!;
    private ClientRig rig = null!;

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        rig = new ClientRig(server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        // The log is picked up before the rig goes and is checked last, so a failed check still
        // leaves the rig and the server closed.
        var lines = rig.Host.Logs.Lines;
        rig.Dispose();
        await server.DisposeAsync();
        foreach (var secret in new[] { Access, Refresh, NewAccess, NewRefresh })
            Assert.DoesNotContain(lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns at once with an empty recorder, which fills as the host runs. The path has no
    /// leading slash because the base URL ends in one.
    /// </summary>
    private ApiCallRecorder<T> Call<T>(string path, IDictionary<string, object?>? body = null)
    {
        var recorder = new ApiCallRecorder<T>();
        rig.Owner.StartTask(rig.Client.SendApiRequest<T>(body, server.BaseUrl + path, recorder.Success, recorder.Failure));
        return recorder;
    }

    [Fact]
    public async Task A_call_carries_the_sessions_token_and_user_id_and_hands_over_the_record()
    {
        rig.SignIn(Access, Refresh, "u-3");
        server.Envelope(Details, 200, """{"Name":"Mira","TokenBalance":"40"}""");

        // An ordered dictionary fixes the order of the fields, so the body can be compared as
        // text; user_id goes last.
        var call = Call<GetUserDetailsData>(Details, new OrderedDictionary<string, object?> { ["code"] = "Z" });
        await rig.Until(() => call.Called);

        var sent = server.Requests.Single();
        Assert.Equal(("POST", Details), (sent.Method, sent.Path));
        Assert.Equal("""{"code":"Z","user_id":"u-3"}""", sent.Body);
        Assert.Equal("Bearer " + Access, sent.Header("Authorization"));
        Assert.Equal(("Mira", 40L), (call.Successes.Single()!.Name, call.Successes.Single()!.TokenBalance));
    }

    [Fact]
    public async Task A_rejected_token_is_renewed_at_the_context_root_stored_and_the_call_repeated_on_the_owner()
    {
        rig.SignIn(Access, Refresh, "u-3");
        // Details has two answers, handed out in turn: a rejection, then the record for the
        // repeat.
        server.Envelope(Details, 401)
              .Envelope(ApiClient.RefreshTokenPath, 200, $$"""{"RefreshToken":"{{NewRefresh}}","JWT_Token":"{{NewAccess}}","UserID":"u-4"}""")
              .Envelope(Details, 200, """{"Name":"Mira"}""");

        var call = Call<GetUserDetailsData>(Details);
        await rig.Until(() => call.Called);

        Assert.Equal([Details, ApiClient.RefreshTokenPath, Details], server.Requests.Select(r => r.Path));
        Assert.Equal(Refresh, server.Requests[1].Header("X-Refresh-Token"));
        Assert.Equal("Bearer " + NewAccess, server.Requests[2].Header("Authorization"));
        Assert.Equal("Mira", call.Successes.Single()!.Name);
        // The renewed values must reach the session in memory as well as the stores; the refresh
        // token is looked up in the secrets and the user id in the settings.
        Assert.Equal((NewAccess, "u-4"), (rig.Session.JWT_TOKEN, rig.Session.USER_ID));
        Assert.Equal(NewRefresh, rig.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal("u-4", rig.Settings.GetString(StaticStrings.KEY_USER_ID));
        Assert.Equal(0, rig.LogOuts);
    }

    [Fact]
    public async Task A_refused_renewal_signs_out_through_the_context_once_and_calls_nothing_back()
    {
        rig.SignIn(Access, Refresh, "u-3");
        server.Envelope(Details, 401).Envelope(ApiClient.RefreshTokenPath, 403, message: "revoked");

        var call = Call<GetUserDetailsData>(Details);
        await rig.Until(() => rig.LogOuts > 0);
        // A condition that stays false keeps the host running for the full 0.3, time for a second
        // log-out or a late callback to show.
        await rig.Host.RunUntilAsync(() => false, 0.3);

        Assert.Equal(1, rig.LogOuts);
        Assert.False(call.Called);
        Assert.Equal([Details, ApiClient.RefreshTokenPath], server.Requests.Select(r => r.Path));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "RequestingAT: {0}", "No response from API" })]
    public async Task The_diagnostic_lines_follow_the_contexts_debug_switch(bool debug, string[] expected)
    {
        rig.Debug = debug;
        server.Answer(Details, "");

        var call = Call<GetUserDetailsData>(Details);
        await rig.Until(() => call.Called);

        Assert.Equal(["Empty response"], call.Failures);
        var diagnostics = rig.Host.Logs.Lines.Where(l => l.Level is LogLevel.Information or LogLevel.Warning).Select(l => l.Message);
        // The second template has no placeholder, so Format leaves it unchanged. With debug off
        // the list must be empty, while the caller gets the same failure text.
        Assert.Equal(expected.Select(e => string.Format(e, server.BaseUrl + Details)), diagnostics);
    }

    [Fact]
    public async Task The_reachability_probe_asks_the_context_root_and_a_stopped_server_counts_as_offline()
    {
        server.Answer("", "");
        var results = new List<bool>();

        rig.Owner.StartTask(rig.Client.HasInternetAccess(results.Add));
        await rig.Until(() => results.Count == 1);
        Assert.Equal(("HEAD", ""), (server.Requests.Single().Method, server.Requests.Single().Path));

        await server.DisposeAsync();
        // The client keeps the first server's address, where nothing answers now. The new server
        // gives DisposeAsync a running one to close.
        server = await ScriptedServer.StartAsync();
        rig.Owner.StartTask(rig.Client.HasInternetAccess(results.Add));
        await rig.Until(() => results.Count == 2);

        Assert.Equal([true, false], results);
    }
}
