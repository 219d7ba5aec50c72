using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Morvix.Server.Auth;
using Morvix.Server.Domain.Players;
using Morvix.Server.Operations;
using Morvix.Server.Pages;

namespace Morvix.Server.SignIn;

/// <summary>
/// "login-google": Google when configured, else the development form when allowed, else an explanation.
/// The hub's "state" goes through either way to the deep link at the end.
/// </summary>
public static class BrowserSignInEndpoints
{
    public static void MapBrowserSignIn(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("login-google", LoginGoogle).RequireRateLimiting(RateLimits.SignIn).ExcludeFromDescription();
        // The form is read by hand, so the handler checks the antiforgery token itself.
        routes.MapPost("login-google/dev", DevelopmentSignInAsync).RequireRateLimiting(RateLimits.SignIn)
            .DisableAntiforgery().ExcludeFromDescription();
        routes.MapGet(GoogleSignIn.FailedPath, () => PageEndpoints.Html(SignInPages.Failed())).ExcludeFromDescription();
    }

    public static IResult LoginGoogle(HttpContext http, IOptions<AuthOptions> options, IAntiforgery antiforgery)
    {
        var state = http.Request.Query[HubState.QueryName].ToString();
        if (!HubState.IsValid(state))
        {
            return Results.Content(SignInPages.Failed(), "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
        }
        var auth = options.Value;
        if (auth.Google.IsConfigured)
        {
            var properties = new AuthenticationProperties();
            properties.Items[HubState.PropertiesKey] = state;
            return Results.Challenge(properties, [GoogleSignIn.Scheme]);
        }
        return auth.DevelopmentSignIn
            ? PageEndpoints.Html(SignInPages.DevelopmentForm(null, "", "", state, antiforgery.GetAndStoreTokens(http)))
            : Results.Content(SignInPages.NotConfigured(), "text/html; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    public static async Task<IResult> DevelopmentSignInAsync(HttpContext http, IOptions<AuthOptions> options,
        IAntiforgery antiforgery, PlayerService players, SessionService sessions)
    {
        var auth = options.Value;
        if (!auth.DevelopmentSignIn || auth.Google.IsConfigured)
        {
            return Results.NotFound();
        }
        var request = http.Request;
        IFormCollection form;
        try
        {
            // A page elsewhere could post this form in the player's browser and sign the hub into its account.
            if (!request.HasFormContentType || !await antiforgery.IsRequestValidAsync(http))
            {
                return Results.BadRequest();
            }
            form = await request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or AntiforgeryValidationException)
        {
            // The form reader refuses U+0000 and forms beyond its limits (the antiforgery check, which
            // reads the form first, reports that as its own exception).
            return RefusedForm(http, antiforgery, DevelopmentSignIn.UnreadableForm, "", "", "");
        }
        var name = form["name"].ToString().Trim();
        var email = form["email"].ToString().Trim();
        var state = form[HubState.QueryName].ToString();
        if (!HubState.IsValid(state))
        {
            return Results.BadRequest();
        }
        if (DevelopmentSignIn.Validate(name, email) is { } error)
        {
            return RefusedForm(http, antiforgery, error, name, email, state);
        }
        var normalized = email.ToLowerInvariant();
        var player = await players.SignInAsync(new PlayerProfile("dev:" + normalized, name, normalized, null), http.RequestAborted);
        var tokens = await sessions.StartAsync(player.Id, http.RequestAborted);
        return Results.Redirect(DeepLink.Build(auth.DeepLink, tokens, state));
    }

    private static IResult RefusedForm(HttpContext http, IAntiforgery antiforgery, string error, string name, string email,
        string state) =>
        Results.Content(SignInPages.DevelopmentForm(error, name, email, state, antiforgery.GetAndStoreTokens(http)),
            "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
}
