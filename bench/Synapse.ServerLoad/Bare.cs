using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Synapse.ServerLoad;

/// <summary>The same framework with nothing in it: one endpoint answering a small constant JSON body, the yardstick for the server's reads.</summary>
public sealed class Bare : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private Bare(WebApplication app, HttpClient client)
    {
        m_app = app;
        Client = client;
    }

    public HttpClient Client { get; }

    public static async Task<Bare> StartAsync(CancellationToken cancel)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var body = "{\"ok\":true}"u8.ToArray();
        app.MapGet("/", async context =>
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        });
        // As long as a board's answer, for telling what the size of an answer costs from what the server does.
        var large = System.Text.Encoding.UTF8.GetBytes("{\"top\":[" + string.Join(",", Enumerable.Range(1, 100).Select(i => $"{{\"rank\":{i},\"name\":\"Player {i:D5}\",\"score\":{20_000 - i},\"me\":false}}")) + "]}");
        app.MapGet("/large", async context =>
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.Body.WriteAsync(large, context.RequestAborted);
        });
        await app.StartAsync(cancel);
        var port = new Uri(app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First()).Port;
        return new Bare(app, Load.Client(new Uri($"http://127.0.0.1:{port}"), 256));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
