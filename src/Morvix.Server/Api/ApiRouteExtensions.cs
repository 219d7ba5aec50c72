namespace Morvix.Server.Api;

public static class ApiRouteExtensions
{
    public const string Prefix = "api/ajax/";

    /// <summary>Maps "POST api/ajax/{name}" through the API pipeline.</summary>
    public static RouteHandlerBuilder MapApi(this IEndpointRouteBuilder routes, string name, ApiHandler handler,
        ApiAccess access = ApiAccess.SignedIn) =>
        routes.MapPost(Prefix + name, (Func<HttpContext, Task>)(http => ApiPipeline.RunAsync(http, handler, access)))
            .WithName(name)
            .WithDescription("POST a JSON object of lower_snake_case keys ending with \"user_id\"; the answer is the envelope inside HTTP 200.")
            .Produces<ApiResponse>(StatusCodes.Status200OK, "application/json");
}
