using Morvix.Server.Api;

namespace Morvix.Server.Endpoints;

public static class UnknownApiEndpoint
{
    /// <summary>An unknown "api/ajax/..." path still answers with the envelope, so the hub shows a message.</summary>
    public static void MapUnknownApi(this IEndpointRouteBuilder routes) =>
        routes.MapPost(ApiRouteExtensions.Prefix + "{**path}", (HttpContext http) =>
                ApiResponseWriter.WriteAsync(http, ApiResponse.Error(ApiStatus.NotFound, "This server does not offer that request.")))
            .ExcludeFromDescription();
}
