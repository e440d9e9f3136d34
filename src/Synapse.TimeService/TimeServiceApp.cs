namespace Synapse.TimeService;

/// <summary>The service's endpoints, shared by the standalone program and the in-process host.</summary>
public static class TimeServiceApp
{
    /// <summary>The one path that answers; any query string is accepted (clients add one to defeat caches).</summary>
    public const string TimerPath = "/timer/";

    public static void Map(WebApplication app, Func<DateTimeOffset> clock, TimeZoneInfo zone)
    {
        // Every answer, the 404s included, must never be served from a cache: a cached time would
        // let a stale clock through.
        app.Use((context, next) =>
        {
            var headers = context.Response.Headers;
            headers.CacheControl = "no-cache, no-store, max-age=0";
            headers.Pragma = "no-cache";
            headers.Expires = "0";
            return next(context);
        });
        app.MapGet(TimerPath, () => Results.Text(TimeAnswer.For(clock(), zone), "text/plain"));
    }
}
