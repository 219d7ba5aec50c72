/*
 * Sends the envelope as uncached JSON, first recording its status in HttpContext.Items, since the
 * HTTP status is 200 even for errors.
 */
namespace Morvix.Server.Api;

public static class ApiResponseWriter
{
    public static Task WriteAsync(HttpContext http, ApiResponse response)
    {
        http.Items[ApiPipeline.StatusItem] = response.StatusCode;
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsJsonAsync(response, ApiJsonContext.Default.ApiResponse, contentType: null, http.RequestAborted);
    }
}
