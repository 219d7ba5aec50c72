using System.Net;
using Microsoft.AspNetCore.WebUtilities;

namespace Morvix.Server.Tests;

public sealed class BrowserSignInTests
{
    /// <summary>
    /// The app's own state, sent with the sign-in request and expected unchanged in the deep link.
    /// </summary>
    private const string State = "3f2a9c0d1e4b5a6978c0d1e2f3a4b5c6";

    private static readonly Dictionary<string, string?> DevelopmentSignIn = new() { ["Auth:DevelopmentSignIn"] = "true" };

    [Theory, OnSqlite, OnPostgres]
    public async Task The_development_page_signs_in_and_sends_the_browser_to_the_deep_link(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, DevelopmentSignIn);
        // The angle brackets in the name must come back unchanged from get-user-details below, so
        // encoding belongs to the HTML page and not to the stored value.
        var link = await SubmitAsync(host, "Ada <Dev>", "ada@example.com");

        Assert.Equal("morvix", link.Scheme);
        Assert.Equal("auth", link.Host);
        var query = QueryHelpers.ParseQuery(link.Query);
        Assert.Equal(State, query["state"].ToString());
        var player = new SignedInPlayer(query["access_token"]!, query["refresh_token"]!, query["uid"]!);
        var details = await host.CallAsync("get-user-details", player);
        Assert.Equal(200, details.StatusCode);
        Assert.Equal("Ada <Dev>", details.Text("Name"));
        Assert.Equal("ada@example.com", details.Text("Email"));
        // Renewing proves that the refresh token in the link is usable, not only the access token.
        Assert.Equal(200, (await host.RenewAsync(player)).StatusCode);
        // The same address in another letter case must lead to the same account, so the uid has to
        // match the first sign-in.
        var again = QueryHelpers.ParseQuery((await SubmitAsync(host, "Ada", "ADA@example.com")).Query);
        Assert.Equal(player.UserId, again["uid"].ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_development_form_refuses_bad_input_and_shows_it_encoded(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, DevelopmentSignIn);

        var form = await OpenFormAsync(host, State);
        // Name and e-mail are both bad, but the hidden fields are genuine, so the 400 comes from
        // input validation and not from the antiforgery check.
        using var response = await PostFormAsync(host, "<script>x</script>", "not-an-email", form);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("Enter a valid e-mail address.", html);
        Assert.Contains("&lt;script&gt;x&lt;/script&gt;", html);
        // The x is part of the searched text so that a script element of the page's own would not
        // fail the test.
        Assert.DoesNotContain("<script>x", html);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Without_Google_or_the_development_setting_the_page_says_sign_in_is_not_set_up(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        using var page = await host.Client.GetAsync("login-google?device=android");
        // No form was opened, so there are no hidden fields to send. The post must answer 404
        // while the page itself answers 503.
        using var form = await PostFormAsync(host, "Ada", "ada@example.com", new Dictionary<string, string>());

        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.Contains("Google sign-in is not set up", await page.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotFound, form.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Google_sign_in_checks_state_and_ends_at_the_deep_link_with_the_Google_account(DatabaseKind kind)
    {
        await using var provider = await FakeOpenIdProvider.StartAsync();
        // The development setting is on as well, yet the request below must redirect to the
        // provider: with Google configured, Google takes precedence.
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?>
        {
            ["Auth:DevelopmentSignIn"] = "true",
            ["Auth:Google:ClientId"] = FakeOpenIdProvider.ClientId,
            ["Auth:Google:ClientSecret"] = FakeOpenIdProvider.ClientSecret,
            ["Auth:Google:Authority"] = provider.Authority,
        });

        // The client must not follow redirects, because the test reads the Location header of each
        // step itself.
        using var challenge = await host.Client.GetAsync("login-google?device=android&state=" + State);
        Assert.Equal(HttpStatusCode.Redirect, challenge.StatusCode);
        var authorize = challenge.Headers.Location!;
        Assert.StartsWith(provider.Authority + "/authorize", authorize.AbsoluteUri);
        var request = QueryHelpers.ParseQuery(authorize.Query);
        Assert.Equal(FakeOpenIdProvider.ClientId, request["client_id"].ToString());
        // An OpenID Connect client rejects an ID token whose nonce differs from the one it sent,
        // so the provider needs this value before the callback runs.
        provider.Nonce = request["nonce"]!;
        var callback = request["redirect_uri"].ToString();

        // The code is the valid one and only the state is wrong, so landing on the failure page is
        // due to the state check.
        using var forged = await host.Client.GetAsync($"{callback}?code={FakeOpenIdProvider.Code}&state=forged");
        Assert.Equal("/login-google/failed", forged.Headers.Location?.OriginalString);

        // This state belongs to the exchange with the provider and is not the app's State, which
        // returns in the deep link. ParseQuery decoded it, so it has to be escaped again.
        using var back = await host.Client.GetAsync($"{callback}?code={FakeOpenIdProvider.Code}&state={Uri.EscapeDataString(request["state"]!)}");
        Assert.Equal(HttpStatusCode.Redirect, back.StatusCode);
        var link = back.Headers.Location!;
        Assert.StartsWith("morvix://auth?", link.OriginalString);
        var query = QueryHelpers.ParseQuery(link.Query);
        Assert.Equal(State, query["state"].ToString());
        var player = new SignedInPlayer(query["access_token"]!, query["refresh_token"]!, query["uid"]!);
        var details = await host.CallAsync("get-user-details", player);
        Assert.Equal("Ada Lovelace", details.Text("Name"));
        Assert.Equal("https://pictures.example.test/ada.png", details.Text("AvatarURL"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_form_posted_from_another_page_without_the_forms_token_signs_nobody_in(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, DevelopmentSignIn);
        // The browser has the antiforgery cookie from an earlier visit, but a hostile page cannot read the form's token.
        var form = await OpenFormAsync(host, State);
        var forged = new Dictionary<string, string>(form);
        // Single relies on the form having exactly two hidden fields, state and the antiforgery
        // token. A third field would make it throw here and in the wrong-token case below.
        forged.Remove(forged.Keys.Single(k => k != "state"));

        using var withoutToken = await PostFormAsync(host, "Mallory", "mallory@example.com", forged);
        // The indexer overwrites the token in a copy of the form, leaving the rest as the server
        // issued it.
        using var wrongToken = await PostFormAsync(host, "Mallory", "mallory@example.com",
            new Dictionary<string, string>(form) { [form.Keys.Single(k => k != "state")] = "CfDJ8forged" });

        Assert.Equal(HttpStatusCode.BadRequest, withoutToken.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, wrongToken.StatusCode);
        // Success is a redirect to the deep link, so a missing Location header shows that no
        // tokens were handed out.
        Assert.Null(withoutToken.Headers.Location);
        Assert.Null(wrongToken.Headers.Location);
    }

    [Theory, OnSqlite]
    public async Task A_state_that_is_not_a_plain_token_is_refused(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, DevelopmentSignIn);

        // The value would close an HTML attribute and open a script element if it were echoed into
        // the form; it is percent-encoded so that it reaches the server intact.
        using var page = await host.Client.GetAsync("login-google?device=android&state=" + Uri.EscapeDataString("a\"><script>"));

        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
    }

    private static Task<Uri> SubmitAsync(ServerHost host, string name, string email) =>
        DevelopmentSignInForm.SignInAsync(host, name, email, State);

    private static Task<Dictionary<string, string>> OpenFormAsync(ServerHost host, string state) =>
        DevelopmentSignInForm.OpenAsync(host, state);

    private static Task<HttpResponseMessage> PostFormAsync(ServerHost host, string name, string email, Dictionary<string, string> hidden) =>
        DevelopmentSignInForm.PostAsync(host, name, email, hidden);
}
