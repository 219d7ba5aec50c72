using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Morvix.Server.Auth;
using Morvix.Server.Domain.Players;

namespace Morvix.Server.SignIn;

/// <summary>Google OpenID Connect: the handler checks state, nonce and the ID token; this finishes the sign-in.</summary>
public static class GoogleSignIn
{
    public const string Scheme = "google";
    public const string CookieScheme = "google-external";
    public const string CallbackPath = "/signin-google";
    public const string FailedPath = "/login-google/failed";

    public static void AddGoogleSignIn(this IServiceCollection services, GoogleOptions google)
    {
        services.AddAuthentication(CookieScheme)
            .AddCookie(CookieScheme, o => o.ExpireTimeSpan = TimeSpan.FromMinutes(5))
            .AddOpenIdConnect(Scheme, o =>
            {
                o.Authority = google.Authority;
                // Only a provider on this machine (a stand-in for tests) may serve its metadata over plain HTTP.
                o.RequireHttpsMetadata = !new Uri(google.Authority).IsLoopback;
                o.ClientId = google.ClientId;
                o.ClientSecret = google.ClientSecret;
                o.ResponseType = "code";
                o.UsePkce = true;
                o.Scope.Clear();
                o.Scope.Add("openid");
                o.Scope.Add("email");
                o.Scope.Add("profile");
                o.CallbackPath = CallbackPath;
                o.SignInScheme = CookieScheme;
                o.MapInboundClaims = false;
                o.SaveTokens = false;
                // Behind the TLS proxy requests arrive as https (forwarded headers), so these cookies are Secure there.
                o.CorrelationCookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
                o.NonceCookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
                o.Events.OnTicketReceived = CompleteAsync;
                o.Events.OnRemoteFailure = context =>
                {
                    context.Response.Redirect(FailedPath);
                    context.HandleResponse();
                    return Task.CompletedTask;
                };
            });
    }

    /// <summary>Creates or finds the player of the Google account and sends the browser to the hub's deep link.</summary>
    private static async Task CompleteAsync(TicketReceivedContext context)
    {
        var principal = context.Principal;
        var subject = principal?.FindFirst("sub")?.Value;
        var email = principal?.FindFirst("email")?.Value;
        if (subject is null || email is null)
        {
            context.Fail("The Google account gave no subject or e-mail.");
            return;
        }
        var services = context.HttpContext.RequestServices;
        var name = principal!.FindFirst("name")?.Value ?? email;
        var picture = principal.FindFirst("picture")?.Value;
        var player = await services.GetRequiredService<PlayerService>()
            .SignInAsync(new PlayerProfile("google:" + subject, name, email, picture), context.HttpContext.RequestAborted);
        var tokens = await services.GetRequiredService<SessionService>().StartAsync(player.Id, context.HttpContext.RequestAborted);
        var state = context.Properties?.Items.TryGetValue(HubState.PropertiesKey, out var carried) == true ? carried ?? "" : "";
        context.Response.Redirect(DeepLink.Build(services.GetRequiredService<IOptions<AuthOptions>>().Value.DeepLink, tokens, state));
        context.HandleResponse();
    }
}
