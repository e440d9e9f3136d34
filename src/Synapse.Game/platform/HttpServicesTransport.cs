using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Synapse.Game.Platform;

/// <summary>
/// Requests to the game-services server over HTTP, each on a worker, never on the game loop. Every
/// exchange has <see cref="Timeout"/> and an answer of at most <see cref="MaxAnswerBytes"/>; every
/// failure ends the call as "no answer", never as an exception. Redirects are not followed: the
/// player's credentials go only to the address the settings name.
/// </summary>
public sealed class HttpServicesTransport : IServicesTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    /// <summary>A board's answer is some ten kilobytes; anything near this is not one.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private readonly HttpClient m_client;
    private readonly Uri m_base;

    /// <param name="baseAddress">The server's address as the settings normalise it (ending in '/').</param>
    public HttpServicesTransport(string baseAddress, TimeSpan? timeout = null)
    {
        m_base = new Uri(baseAddress, UriKind.Absolute);
        Timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
            ConnectTimeout = Timeout,
        };
        m_client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }

    public string Address => m_base.AbsoluteUri;

    public ServiceCall Send(ServiceRequest request)
    {
        var call = new ServiceCall(request);
        // Even the synchronous start of a transfer (a connection from the pool) stays off the game loop.
        _ = Task.Run(() => Transfer(call));
        return call;
    }

    private async Task Transfer(ServiceCall call)
    {
        using var deadline = new CancellationTokenSource(Timeout);
        var request = call.Request;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(m_base, request.Path));
            message.Headers.ExpectContinue = false;
            message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(ServiceRequest.Json));
            if (request.Authorization is { } auth) message.Headers.TryAddWithoutValidation("Authorization", auth);
            if (request.Body is { } body)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(request.ContentType ?? ServiceRequest.Bytes);
            }
            using var response = await m_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                call.Fail($"the server answered {status} (a redirect, which is not followed)");
                return;
            }
            var text = await ReadBounded(response.Content, deadline.Token).ConfigureAwait(false);
            if (text is null)
            {
                call.Fail($"the answer is longer than {MaxAnswerBytes} bytes");
                return;
            }
            call.Answer(status, text, RetryAfter(response));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            call.Fail($"no answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            call.Fail(e.Message);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        if (response.Headers.RetryAfter is not { } after) return null;
        if (after.Delta is { } delta) return delta;
        if (after.Date is { } date) return date - DateTimeOffset.UtcNow;
        return null;
    }

    private static async Task<string?> ReadBounded(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    public void Dispose() => m_client.Dispose();
}
