using System.Diagnostics;
using Morvix.Server.Api;

namespace Morvix.Server.Operations;

/// <summary>
/// One structured line per request: method, path (never the query, which can carry sign-in values),
/// HTTP status, envelope status and duration. Headers are never logged.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                var apiStatus = http.Items.TryGetValue(ApiPipeline.StatusItem, out var status) ? status : null;
                LogRequest(http.Request.Method, http.Request.Path.Value ?? "", http.Response.StatusCode, apiStatus,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information,
        Message = "HTTP {Method} {Path} answered {HttpStatus} (api {ApiStatus}) in {ElapsedMs:0.0} ms")]
    private partial void LogRequest(string method, string path, int httpStatus, object? apiStatus, double elapsedMs);
}
