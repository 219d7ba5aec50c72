using Morvix.Server.Domain.Players;

namespace Morvix.Server.Endpoints;

/// <summary>Serves the generated avatars of players without a picture of their own.</summary>
public static class AvatarEndpoints
{
    public static void MapAvatarEndpoints(this IEndpointRouteBuilder routes) =>
        routes.MapGet("avatars/{userId:long}.png", GetAvatar).ExcludeFromDescription();

    public static IResult GetAvatar(long userId, HttpContext http)
    {
        http.Response.Headers.CacheControl = "public, max-age=604800";
        return Results.Bytes(AvatarPainter.Paint(userId.ToString(System.Globalization.CultureInfo.InvariantCulture)), "image/png");
    }
}
