using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.RateLimiting;

namespace Synapse.Server.Web;

internal static class Limits
{
    public static Task TooMany(HttpContext context, string reason, TimeSpan? retryAfter = null)
    {
        if (retryAfter is { } wait)
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Reply.Error(context, StatusCodes.Status429TooManyRequests, "too_many", reason);
    }

    /// <summary>Every request counts against its address's window before anything else is done for it.</summary>
    public static void AddPerAddress(IServiceCollection services, ServerLimits limits) =>
        services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = limits.RequestsPerAddress, Window = limits.Window, QueueLimit = 0 }));
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (rejected, _) => new ValueTask(TooMany(rejected.HttpContext, "too many requests from this address; try again later",
                rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : null));
        });
}

/// <summary>
/// A fixed window of permits per key, for a limit asked on every signed-in request: each key's count
/// is its own, so readers of different players never wait for one another (the framework's
/// partitioned limiter takes one lock for every key and walks every key it holds ten times a second).
/// </summary>
internal sealed class PerKeyWindows(int permits, TimeSpan window, TimeProvider clock)
{
    // Past this many keys, those whose window has passed are forgotten.
    private const int MaxKeys = 1 << 20;

    private readonly ConcurrentDictionary<string, Count> m_counts = new(StringComparer.Ordinal);
    private readonly long m_windowTicks = Math.Max(1, (long)(window.TotalSeconds * clock.TimestampFrequency));
    private int m_keys;

    private sealed class Count
    {
        public long Window = -1;
        public int Used;
    }

    /// <summary>Takes one of <paramref name="key"/>'s permits in the current window; false when none is left.</summary>
    public bool TryTake(string key)
    {
        var now = clock.GetTimestamp() / m_windowTicks;
        if (!m_counts.TryGetValue(key, out var count))
        {
            count = m_counts.GetOrAdd(key, _ => new Count());
            if (Interlocked.Increment(ref m_keys) > MaxKeys) Forget(now);
        }
        lock (count)
        {
            if (count.Window != now)
            {
                count.Window = now;
                count.Used = 0;
            }
            if (count.Used >= permits) return false;
            count.Used++;
            return true;
        }
    }

    private void Forget(long now)
    {
        foreach (var (key, count) in m_counts)
            if (Volatile.Read(ref count.Window) < now && m_counts.TryRemove(key, out _)) Interlocked.Decrement(ref m_keys);
    }
}
