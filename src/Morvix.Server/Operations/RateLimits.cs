/*
 * Sets up two limits from one RateLimitOptions: the named sign-in policy, which the rate-limiting
 * middleware applies to endpoints that ask for it, and the singleton RenewalLimiter, which callers
 * ask directly through TryTake. Requests the middleware turns away are answered in OnRejected.
 */
using System.Threading.RateLimiting;
using Morvix.Server.Api;

namespace Morvix.Server.Operations;

public static class RateLimits
{
    public const string SignIn = "sign-in";

    public static void AddMorvixRateLimits(this IServiceCollection services, RateLimitOptions options)
    {
        services.AddSingleton(new RenewalLimiter(options));
        services.AddRateLimiter(limiter =>
        {
            // Counts per remote address; requests without one share the "unknown" partition. With
            // the defaults, attempt 21 within a minute is refused at once, because QueueLimit 0
            // lets nothing wait.
            limiter.AddPolicy(SignIn, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.SignInPermits,
                    Window = options.SignInWindow,
                    QueueLimit = 0,
                }));
            limiter.OnRejected = async (context, cancellationToken) =>
            {
                var http = context.HttpContext;
                // StartsWithSegments matches whole segments and needs a leading slash but no
                // trailing one, hence the trimming.
                if (http.Request.Path.StartsWithSegments("/" + ApiRouteExtensions.Prefix.TrimEnd('/')))
                {
                    await ApiResponseWriter.WriteAsync(http,
                        ApiResponse.Error(ApiStatus.TooManyRequests, "Too many attempts. Please wait a minute and try again."));
                    return;
                }
                // The middleware's default rejection status is 503, so 429 must be set before the
                // body starts the response.
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                await http.Response.WriteAsync("Too many attempts. Please wait a minute and try again.", cancellationToken);
            };
        });
    }
}
