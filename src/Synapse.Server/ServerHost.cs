using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Synapse.Server.Store;

namespace Synapse.Server;

/// <summary>
/// The server inside another process (a test, a benchmark) on a socket of its own, so callers go
/// through real HTTP. Its database is migrated before it listens.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private ServerHost(WebApplication app, Uri baseAddress)
    {
        m_app = app;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<ServerHost> StartAsync(ServerSetup setup, IPAddress? address = null, int port = 0, CancellationToken cancel = default)
    {
        await Migrations.ApplyAsync(setup.Store.Database, cancel).ConfigureAwait(false);
        return await StartAsync(builder => ServerApp.Configure(builder, setup), app => ServerApp.Map(app, setup), address, port, cancel).ConfigureAwait(false);
    }

    /// <summary>The framework alone with what <paramref name="configure"/> and <paramref name="map"/> put in it (a load test's yardstick is one endpoint).</summary>
    public static async Task<ServerHost> StartAsync(Action<WebApplicationBuilder> configure, Action<WebApplication> map, IPAddress? address = null, int port = 0,
        CancellationToken cancel = default)
    {
        address ??= IPAddress.Loopback;
        // The empty builder reads no files or environment: a test's server is only what the test set up.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(address, port));
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        configure(builder);
        var app = builder.Build();
        map(app);
        await app.StartAsync(cancel).ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new ServerHost(app, new UriBuilder(Uri.UriSchemeHttp, address.ToString(), new Uri(bound).Port).Uri);
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }
}
