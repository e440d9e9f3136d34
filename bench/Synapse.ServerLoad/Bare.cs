using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Synapse.Server;

namespace Synapse.ServerLoad;

/// <summary>The same framework with nothing in it: one endpoint answering a small constant JSON body, the yardstick for the server's reads.</summary>
public sealed class Bare : IAsyncDisposable
{
    private readonly ServerHost m_host;

    private Bare(ServerHost host)
    {
        m_host = host;
        Client = Load.Client(host.BaseAddress, 256);
    }

    public HttpClient Client { get; }

    public static async Task<Bare> StartAsync(CancellationToken cancel)
    {
        var small = "{\"ok\":true}"u8.ToArray();
        // As long as a board's answer, for telling what the size of an answer costs from what the server does.
        var large = System.Text.Encoding.UTF8.GetBytes("{\"top\":[" + string.Join(",", Enumerable.Range(1, 100).Select(i => $"{{\"rank\":{i},\"name\":\"Player {i:D5}\",\"score\":{20_000 - i},\"me\":false}}")) + "]}");
        return new Bare(await ServerHost.StartAsync(_ => { }, app =>
        {
            app.MapGet("/", context => Answer(context, small));
            app.MapGet("/large", context => Answer(context, large));
        }, cancel: cancel));
    }

    private static Task Answer(HttpContext context, byte[] body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await m_host.DisposeAsync();
    }
}
