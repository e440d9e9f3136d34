/*
 * Answers requests that are over a rate limit with a 429, and registers a fixed window per remote
 * address as the global limiter. Its rejections go through TooMany, as do those of the endpoints'
 * own limiters.
 */
using System.Globalization;
using System.Threading.RateLimiting;

namespace Synapse.Server.Web;

internal static class Limits
{
    public static Task TooMany(HttpContext context, string reason, TimeSpan? retryAfter = null)
    {
        // Rounds up to whole seconds, at least 1, so that a client does not return early: 12.4 s
        // gives 13 and 0.2 s gives 1.
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Reply.Error(context, StatusCodes.Status429TooManyRequests, "too_many", reason);
    }

    /// <summary>Every request counts against its address's window before anything else is done for it.</summary>
    public static void AddPerAddress(IServiceCollection services, ServerLimits limits) =>
        services.AddRateLimiter(o =>
        {
            // Requests without a remote address share the key "".
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = limits.RequestsPerAddress, Window = limits.Window, QueueLimit = 0 }));
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (rejected, _) => new ValueTask(TooMany(rejected.HttpContext, "too many requests from this address; try again later",
                rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : null));
        });
}
