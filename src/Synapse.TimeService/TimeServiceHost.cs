using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Synapse.TimeService;

/// <summary>
/// The time service running inside another process (the game, a test) on a socket of its own,
/// so that its callers go through real HTTP exactly as they would to a remote service.
/// </summary>
public sealed class TimeServiceHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication m_app;

    private TimeServiceHost(WebApplication app, Uri baseAddress)
    {
        m_app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the service listens, for example http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The address of the time answer, for example http://127.0.0.1:40123/timer/.</summary>
    public Uri TimerAddress => new(BaseAddress, TimeServiceApp.TimerPath);

    /// <summary>
    /// Starts listening on <paramref name="address"/>; port 0 picks a free one. The clock defaults to
    /// the system's; <paramref name="timeZone"/> is an IANA id (empty or unknown: UTC, an unknown one
    /// reported through <paramref name="log"/>). <paramref name="limits"/> bounds what clients may
    /// hold of it (<see cref="TimeServiceLimits.Default"/> when null).
    /// </summary>
    public static async Task<TimeServiceHost> StartAsync(
        IPAddress address,
        int port = 0,
        Func<DateTimeOffset>? clock = null,
        string? timeZone = null,
        Action<string>? log = null,
        CancellationToken cancellationToken = default,
        TimeServiceLimits? limits = null)
    {
        // The empty builder reads no configuration files or environment variables: an in-process
        // service must not change with whatever directory or shell the host was started from.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            (limits ?? TimeServiceLimits.Default).ApplyTo(o);
            o.Listen(address, port);
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var zone = TimeAnswer.ResolveZone(timeZone, log ?? (_ => { }));
        TimeServiceApp.Map(app, clock ?? (() => DateTimeOffset.UtcNow), zone);

        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        // A wildcard address is not one a client can connect to; this machine's loopback is.
        var host = address.Equals(IPAddress.Any) ? IPAddress.Loopback
            : address.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback
            : address;
        var baseAddress = new UriBuilder(Uri.UriSchemeHttp, host.ToString(), new Uri(bound).Port).Uri;
        return new TimeServiceHost(app, baseAddress);
    }

    public async Task StopAsync(CancellationToken cancellationToken = default) =>
        await m_app.StopAsync(cancellationToken).ConfigureAwait(false);

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
