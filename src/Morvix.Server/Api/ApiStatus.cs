namespace Morvix.Server.Api;

/// <summary>The statuses used inside the envelope (HTTP's numbers, for their familiar meaning).</summary>
public static class ApiStatus
{
    public const int Ok = 200;
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int NotFound = 404;

    /// <summary>The request is well formed but the player's state does not allow it (already claimed, used up).</summary>
    public const int Conflict = 409;
    public const int PayloadTooLarge = 413;
    public const int TooManyRequests = 429;
    public const int ServerError = 500;

    /// <summary>The database is out of reach for now (no free connection, restarting): try again shortly.</summary>
    public const int ServiceUnavailable = 503;
}
