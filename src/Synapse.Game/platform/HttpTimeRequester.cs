using System.Net;
using System.Text;

namespace Synapse.Game.Platform;

/// <summary>
/// Time requests over HTTP. Each request carries the no-cache headers and no continue handshake,
/// has <see cref="Timeout"/> for the whole exchange and may answer at most
/// <see cref="MaxAnswerBytes"/> bytes; every failure ends the request as an error, never as an
/// exception, of its kind: no answer (refused, unreachable, silent past the deadline), an error
/// status, or bytes that are no time (not HTTP, too long, cut off).
/// </summary>
public sealed class HttpTimeRequester : ITimeRequester, IDisposable
{
    /// <summary>A time answer is some twenty bytes; anything near this is not one.</summary>
    public const int DefaultMaxAnswerBytes = 1024;

    private readonly HttpClient m_client;

    public HttpTimeRequester(TimeSpan timeout, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        Timeout = timeout;
        MaxAnswerBytes = maxAnswerBytes;
        var handler = new SocketsHttpHandler
        {
            // A long-lived game follows a service that moves to another address.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            // Redirects are followed by hand, and only within the configured service's own origin:
            // another host could otherwise answer any time it likes (and an https address fall back to http).
            AllowAutoRedirect = false,
        };
        // The timeout is applied per request so that it also covers reading the body.
        m_client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }
    public int MaxAnswerBytes { get; }

    public TimeRequest Get(string url)
    {
        var request = new TimeRequest(url);
        // Even the synchronous start of a transfer (address parsing, a connection from the pool)
        // stays off the game loop.
        _ = Task.Run(() => Transfer(request));
        return request;
    }

    private async Task Transfer(TimeRequest request)
    {
        using var deadline = new CancellationTokenSource(Timeout);
        var answered = false;
        try
        {
            var origin = new Uri(request.Url);
            var url = origin;
            HttpResponseMessage response;
            for (var hops = 0; ; hops++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, url);
                message.Headers.ExpectContinue = false;
                message.Headers.TryAddWithoutValidation("Cache-Control", "max-age=0, no-cache, no-store");
                message.Headers.TryAddWithoutValidation("Pragma", "no-cache");
                response = await m_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                answered = true;
                if ((int)response.StatusCode is < 300 or > 399 || response.Headers.Location is not { } location) break;
                var next = location.IsAbsoluteUri ? location : new Uri(url, location);
                response.Dispose();
                if (!SameOrigin(origin, next))
                {
                    request.Fail("redirected to another address (" + next.GetLeftPart(UriPartial.Authority) + "), which is not followed", TimeFailure.ErrorAnswer);
                    return;
                }
                if (hops == MaxRedirects)
                {
                    request.Fail("redirected too many times", TimeFailure.ErrorAnswer);
                    return;
                }
                url = next;
            }
            using var _ = response;
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", TimeFailure.ErrorAnswer);
                return;
            }
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                request.Fail(TooLong(), TimeFailure.NotATime);
                return;
            }
            var body = await ReadBounded(response.Content, deadline.Token).ConfigureAwait(false);
            if (body is null) request.Fail(TooLong(), TimeFailure.NotATime);
            else request.Answer(body);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            request.Fail($"no answer within {Timeout.TotalSeconds:0.###} s", TimeFailure.NoAnswer);
        }
        catch (Exception e)
        {
            // Bytes that are not HTTP, or an answer cut off after its head, came from something that answered.
            var garbled = answered || e is HttpRequestException { HttpRequestError: HttpRequestError.InvalidResponse };
            request.Fail(e.Message, garbled ? TimeFailure.NotATime : TimeFailure.NoAnswer);
        }
    }

    private const int MaxRedirects = 3;

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>The body as UTF-8 text, or null once it grows past the bound (a server that sends no length).</summary>
    private async Task<string?> ReadBounded(HttpContent content, CancellationToken token)
    {
        var buffer = new byte[MaxAnswerBytes + 1];
        var length = 0;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0) return Encoding.UTF8.GetString(buffer, 0, length);
            length += read;
        }
        return null;
    }

    private string TooLong() => $"the answer is longer than {MaxAnswerBytes} bytes";

    public void Dispose() => m_client.Dispose();
}
