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

    /// <summary>Maps an endpoint whose handler takes the request's service as a parameter.</summary>
    public static RouteHandlerBuilder MapApi<TService>(this IEndpointRouteBuilder routes, string name,
        Func<ApiCall, TService, Task<ApiResponse>> handler, ApiAccess access = ApiAccess.SignedIn)
        where TService : notnull =>
        routes.MapApi(name, call => handler(call, Resolve<TService>(call)), access);

    /// <summary>Maps an endpoint whose handler takes two of the request's services as parameters.</summary>
    public static RouteHandlerBuilder MapApi<T1, T2>(this IEndpointRouteBuilder routes, string name,
        Func<ApiCall, T1, T2, Task<ApiResponse>> handler, ApiAccess access = ApiAccess.SignedIn)
        where T1 : notnull where T2 : notnull =>
        routes.MapApi(name, call => handler(call, Resolve<T1>(call), Resolve<T2>(call)), access);

    /// <summary>Maps an endpoint whose handler takes three of the request's services as parameters.</summary>
    public static RouteHandlerBuilder MapApi<T1, T2, T3>(this IEndpointRouteBuilder routes, string name,
        Func<ApiCall, T1, T2, T3, Task<ApiResponse>> handler, ApiAccess access = ApiAccess.SignedIn)
        where T1 : notnull where T2 : notnull where T3 : notnull =>
        routes.MapApi(name, call => handler(call, Resolve<T1>(call), Resolve<T2>(call), Resolve<T3>(call)), access);

    /// <summary>Maps an endpoint whose handler takes four of the request's services as parameters.</summary>
    public static RouteHandlerBuilder MapApi<T1, T2, T3, T4>(this IEndpointRouteBuilder routes, string name,
        Func<ApiCall, T1, T2, T3, T4, Task<ApiResponse>> handler, ApiAccess access = ApiAccess.SignedIn)
        where T1 : notnull where T2 : notnull where T3 : notnull where T4 : notnull =>
        routes.MapApi(name, call => handler(call, Resolve<T1>(call), Resolve<T2>(call), Resolve<T3>(call), Resolve<T4>(call)), access);

    private static T Resolve<T>(ApiCall call) where T : notnull => call.Http.RequestServices.GetRequiredService<T>();
}
