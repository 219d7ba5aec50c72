using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Morvix.Server.Auth;
using Morvix.Server.Domain.Players;
using Morvix.Server.Operations;
using Morvix.Server.Pages;

namespace Morvix.Server.SignIn;

/// <summary>"login-google": Google when configured, else the development form when allowed, else an explanation.</summary>
public static class BrowserSignInEndpoints
{
    public static void MapBrowserSignIn(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("login-google", LoginGoogle).RequireRateLimiting(RateLimits.SignIn).ExcludeFromDescription();
        routes.MapPost("login-google/dev", DevelopmentSignInAsync).RequireRateLimiting(RateLimits.SignIn)
            .DisableAntiforgery().ExcludeFromDescription();
        routes.MapGet(GoogleSignIn.FailedPath, () => PageEndpoints.Html(SignInPages.Failed())).ExcludeFromDescription();
    }

    public static IResult LoginGoogle(IOptions<AuthOptions> options)
    {
        var auth = options.Value;
        if (auth.Google.IsConfigured)
        {
            return Results.Challenge(new AuthenticationProperties(), [GoogleSignIn.Scheme]);
        }
        return auth.DevelopmentSignIn
            ? PageEndpoints.Html(SignInPages.DevelopmentForm(null, "", ""))
            : Results.Content(SignInPages.NotConfigured(), "text/html; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    public static async Task<IResult> DevelopmentSignInAsync(HttpRequest request, IOptions<AuthOptions> options,
        PlayerService players, SessionService sessions)
    {
        var auth = options.Value;
        if (!auth.DevelopmentSignIn || auth.Google.IsConfigured)
        {
            return Results.NotFound();
        }
        if (!request.HasFormContentType)
        {
            return Results.BadRequest();
        }
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (InvalidDataException)
        {
            // The form reader refuses U+0000 and forms beyond its limits.
            return RefusedForm(DevelopmentSignIn.UnreadableForm, "", "");
        }
        var name = form["name"].ToString().Trim();
        var email = form["email"].ToString().Trim();
        if (DevelopmentSignIn.Validate(name, email) is { } error)
        {
            return RefusedForm(error, name, email);
        }
        var normalized = email.ToLowerInvariant();
        var player = await players.SignInAsync(new PlayerProfile("dev:" + normalized, name, normalized, null),
            request.HttpContext.RequestAborted);
        var tokens = await sessions.StartAsync(player.Id, request.HttpContext.RequestAborted);
        return Results.Redirect(DeepLink.Build(auth.DeepLink, tokens));
    }

    private static IResult RefusedForm(string error, string name, string email) =>
        Results.Content(SignInPages.DevelopmentForm(error, name, email), "text/html; charset=utf-8",
            statusCode: StatusCodes.Status400BadRequest);
}
