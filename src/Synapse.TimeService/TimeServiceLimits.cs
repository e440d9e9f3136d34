using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Synapse.TimeService;

/// <summary>
/// What clients may hold of the service at once. A time answer is one short GET, so a connection
/// that sends nothing for a few seconds is closed, and past <see cref="MaxConnections"/> a new one is
/// refused: a flood of idle connections costs the service a bounded number of sockets and buffers
/// instead of its file descriptors and then its memory.
/// </summary>
public sealed record TimeServiceLimits
{
    public static TimeServiceLimits Default { get; } = new();

    /// <summary>Well below a process's usual 1,024 file descriptors.</summary>
    public int MaxConnections { get; init; } = 512;

    /// <summary>How long a connection may take to send its request, or wait between two.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public void ApplyTo(KestrelServerOptions options)
    {
        var limits = options.Limits;
        limits.MaxConcurrentConnections = MaxConnections;
        limits.MaxConcurrentUpgradedConnections = 0;
        limits.RequestHeadersTimeout = IdleTimeout;
        limits.KeepAliveTimeout = IdleTimeout;
        // A GET of one short path: no body, and little room for what a client may buffer in the server.
        limits.MaxRequestBodySize = 0;
        limits.MaxRequestLineSize = 2 * 1024;
        limits.MaxRequestHeadersTotalSize = 8 * 1024;
        limits.MaxRequestBufferSize = 16 * 1024;
        limits.MaxResponseBufferSize = 16 * 1024;
        // Below this a client is dropped, however long it would keep trickling.
        limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(2));
    }
}
