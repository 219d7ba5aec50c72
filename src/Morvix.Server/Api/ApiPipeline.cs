/*
 * Takes a request from raw body to written envelope. RunAsync calls HandleAsync, which reads the
 * body, checks the session where the endpoint demands it and invokes the handler; RunAsync then
 * turns any exception into an error envelope and passes the result to ApiResponseWriter. Checks
 * stop at the first failure, so a handler runs only after all of them have passed.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Morvix.Server.Auth;
using Morvix.Server.Data;
using Morvix.Server.Hosting;

namespace Morvix.Server.Api;

/// <summary>
/// Runs one API endpoint: bounded body, JSON object, token and "user_id" check, the handler, and the
/// envelope inside HTTP 200 whatever happens (the hub treats HTTP errors as lost connections).
/// </summary>
public static class ApiPipeline
{
    /// <summary>HttpContext.Items key holding the envelope status, for the request log.</summary>
    public const string StatusItem = "Morvix.ApiStatus";

    /// <summary>
    /// One shared instance for a missing, bad or inactive session; the caller does not learn which
    /// it was.
    /// </summary>
    private static readonly ApiResponse SessionEnded =
        ApiResponse.Error(ApiStatus.Unauthorized, "Your session has ended. Please sign in again.");

    public static async Task RunAsync(HttpContext http, ApiHandler handler, ApiAccess access)
    {
        ApiResponse response;
        try
        {
            response = await HandleAsync(http, handler, access);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client is gone, so nothing is written and no status is recorded. A cancellation
            // from another cause fails the filter and ends as a server error below.
            return;
        }
        catch (BadHttpRequestException error) when (error.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // This filtered catch must stay above the plain one, which would otherwise report an
            // oversized body as a bad request.
            response = ApiResponse.Error(ApiStatus.PayloadTooLarge, "The request body is too large.");
        }
        catch (BadHttpRequestException)
        {
            response = ApiResponse.Error(ApiStatus.BadRequest, "The request could not be read.");
        }
        catch (Exception error) when (DbErrors.IsUnavailable(error))
        {
            // Logged as a warning with the message only, while unexpected failures below are
            // logged as errors with the whole exception.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ApiPipeline))
                .LogWarning("The database was unavailable for {Path}: {Reason}", http.Request.Path.Value, error.Message);
            response = ApiResponse.Error(ApiStatus.ServiceUnavailable, "The server is busy. Please try again in a moment.");
        }
        catch (Exception error)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ApiPipeline))
                .LogError(error, "API handler failed for {Path}", http.Request.Path.Value);
            response = ApiResponse.Error(ApiStatus.ServerError, "The server could not complete the request. Please try again.");
        }
        // Outside the try, so every outcome except an aborted request leads to this one write.
        await ApiResponseWriter.WriteAsync(http, response);
    }

    private static async Task<ApiResponse> HandleAsync(HttpContext http, ApiHandler handler, ApiAccess access)
    {
        var maxBytes = http.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value.MaxApiBodyBytes;
        var read = await ApiBodyReader.ReadAsync(http.Request, maxBytes);
        if (read.Error is not null)
        {
            return read.Error;
        }
        // Disposed when this method ends. The ApiBody reads from this document, so handlers must
        // not keep it or its elements after their task completes.
        using var document = read.Document!;
        var body = new ApiBody(document.RootElement);
        AccessTokenClaims? claims = null;
        if (access == ApiAccess.SignedIn)
        {
            claims = await http.RequestServices.GetRequiredService<AccessTokenService>()
                .VerifyAsync(BearerToken.From(http.Request), allowExpired: false);
            // A token that verifies is not enough: its session must also still be active. The null
            // test comes first because the session check needs the claims.
            if (claims is null
                || !await http.RequestServices.GetRequiredService<ActiveSessions>().IsActiveAsync(claims, http.RequestAborted))
            {
                return SessionEnded;
            }
            if (CheckUserId(body, claims) is { } mismatch)
            {
                return mismatch;
            }
        }
        // The await matters: returning the task directly would dispose the document while the
        // handler may still be reading it. On anonymous endpoints claims is null, so using
        // PlayerId there throws.
        return await handler(new ApiCall(http, body, claims));
    }

    /// <summary>The body names the player too; it must be the token's player, never another.</summary>
    public static ApiResponse? CheckUserId(ApiBody body, AccessTokenClaims claims)
    {
        if (!body.TryGetText("user_id", out var userId, out var error))
        {
            return error;
        }
        if (string.IsNullOrEmpty(userId))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "\"user_id\" is required.");
        }
        // An exact text comparison: for player 42 both "42" and the JSON number 42 match, but
        // "042" and " 42" do not.
        return userId == claims.PlayerId.ToString(CultureInfo.InvariantCulture)
            ? null
            : ApiResponse.Error(ApiStatus.Unauthorized, "The user id does not belong to this session.");
    }
}
