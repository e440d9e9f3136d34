using Synapse.Server.Web;
using Synapse.TimeService;

namespace Synapse.Server;

/// <summary>The server's pipeline, shared by the program and the in-process host.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5090";

    /// <summary>Kestrel's limits and the services the pipeline needs.</summary>
    public static void Configure(WebApplicationBuilder builder, ServerSetup setup)
    {
        builder.WebHost.ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Limits.MaxRequestBodySize = setup.Limits.MaxRecordBytes;
            o.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            o.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        Limits.AddPerAddress(builder.Services, setup.Limits);
    }

    /// <summary>Why <paramref name="e"/> means the database cannot be reached now, or null when it is another fault.</summary>
    internal static string? StoreUnavailable(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                // 08: connection exceptions; 57P01-57P03: the server shutting down, crashed or starting.
                case Npgsql.PostgresException p when p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState is "57P01" or "57P02" or "57P03" or "53300":
                    return p.SqlState;
                case Npgsql.NpgsqlException { IsTransient: true } n:
                    return n.GetType().Name;
                // SQLITE_BUSY and SQLITE_LOCKED: another writer held the file past the wait.
                case Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 } s:
                    return "SQLite error " + s.SqliteErrorCode;
                case System.Net.Sockets.SocketException or TimeoutException:
                    return x.GetType().Name;
            }
        }
        return null;
    }

    /// <summary>The middleware and endpoints, in the order a request meets them.</summary>
    public static void Map(WebApplication app, ServerSetup setup)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Synapse.Server");
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; there is no one to answer.
            }
            catch (Exception e) when (StoreUnavailable(e) is { } cause)
            {
                // The database is away (stopped, restarting, out of connections): a fault to try again, not a crash.
                log.LogWarning("{Method} {Path}: the database is unavailable ({Cause})", context.Request.Method, context.Request.Path, cause);
                if (!context.Response.HasStarted)
                {
                    context.Response.Clear();
                    context.Response.Headers.RetryAfter = "5";
                    await Reply.Error(context, StatusCodes.Status503ServiceUnavailable, "unavailable", "the server cannot reach its database; try again later").ConfigureAwait(false);
                }
            }
            catch (Exception e)
            {
                // The details go to the log only: an answer never shows how the server is built.
                log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
                if (!context.Response.HasStarted)
                {
                    context.Response.Clear();
                    await Reply.Error(context, StatusCodes.Status500InternalServerError, "server_fault", "the server failed on this request").ConfigureAwait(false);
                }
            }
        });
        app.Use(async (context, next) =>
        {
            await next(context).ConfigureAwait(false);
            // The framework's own refusals (no such path, wrong method) come with no body; give them the server's shape.
            if (!context.Response.HasStarted && context.Response.StatusCode >= 400 && context.Response.ContentLength is null)
            {
                var (error, reason) = context.Response.StatusCode switch
                {
                    404 => ("not_found", "no such address"),
                    405 => ("wrong_method", $"this address does not take {context.Request.Method}"),
                    413 => ("too_large", "the body is too large"),
                    _ => ("refused", "the request was refused"),
                };
                await Reply.Error(context, context.Response.StatusCode, error, reason).ConfigureAwait(false);
            }
        });
        app.UseRateLimiter();
        var api = new Api(setup, log);
        app.Lifetime.ApplicationStopped.Register(api.Dispose);
        api.Map(app);
        // The time answer the game already reads, from the same trusted clock the boards count days on.
        TimeServiceApp.Map(app, setup.Clock.GetUtcNow, setup.TimeAnswerZone);
    }
}
