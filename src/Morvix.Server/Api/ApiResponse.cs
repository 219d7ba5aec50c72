namespace Morvix.Server.Api;

/// <summary>The envelope of every API answer, always sent with HTTP 200.</summary>
public sealed record ApiResponse(int StatusCode, string StatusMessage, object? Data)
{
    public static ApiResponse Ok(object? data) => new(ApiStatus.Ok, "Success", data);

    public static ApiResponse Error(int status, string message) => new(status, message, null);
}
