using System.Net;
using System.Text.RegularExpressions;

namespace Morvix.Server.Tests;

/// <summary>The development sign-in page as a browser uses it: open the form, then post it with its hidden fields.</summary>
public static partial class DevelopmentSignInForm
{
    /// <summary>Opens the form and returns its hidden fields (the antiforgery token and the hub's state).</summary>
    public static async Task<Dictionary<string, string>> OpenAsync(ServerHost host, string state)
    {
        var page = await host.Client.GetStringAsync("login-google?device=android&state=" + state);
        Assert.Contains("<form method=\"post\" action=\"login-google/dev\">", page);
        return HiddenField().Matches(page).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value));
    }

    public static Task<HttpResponseMessage> PostAsync(ServerHost host, string name, string email, Dictionary<string, string> hidden) =>
        host.Client.PostAsync("login-google/dev", new FormUrlEncodedContent(
            new Dictionary<string, string>(hidden) { ["name"] = name, ["email"] = email }));

    /// <summary>Opens and posts the form; returns the app link it ends at.</summary>
    public static async Task<Uri> SignInAsync(ServerHost host, string name, string email, string state)
    {
        using var response = await PostAsync(host, name, email, await OpenAsync(host, state));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        return response.Headers.Location!;
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();
}
