using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// Takes one connection on a loopback port, keeps the request's head and sends a fixed reply
/// as raw bytes, then closes it, or holds it open until disposed (a stalled server).
/// </summary>
internal sealed class RawServer : IDisposable
{
    /// <summary>An HTTP answer as raw text: the status, the body and (unless told not to) its length.</summary>
    public static string Reply(string status, string body, bool sendsLength = true, string headers = "")
    {
        var length = sendsLength ? $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n" : "";
        return $"HTTP/1.1 {status}\r\n{length}{headers}Content-Type: text/plain\r\nConnection: close\r\n\r\n{body}";
    }

    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_serving;
    private readonly TaskCompletionSource<string> m_head = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RawServer(string? reply, bool holdsOpen = false)
    {
        m_listener.Start();
        m_serving = Serve(reply, holdsOpen);
    }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}{pathAndQuery}";

    public string RequestHead => m_head.Task.Wait(TimeSpan.FromSeconds(5)) ? m_head.Task.Result : throw new TimeoutException("no request came");

    private async Task Serve(string? reply, bool holdsOpen)
    {
        try
        {
            using var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            var stream = client.GetStream();
            var received = new StringBuilder();
            var buffer = new byte[4096];
            while (!received.ToString().Contains("\r\n\r\n"))
            {
                var read = await stream.ReadAsync(buffer, m_stop.Token);
                if (read == 0) break;
                received.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            m_head.TrySetResult(received.ToString().Split("\r\n\r\n")[0]);
            if (reply is not null) await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), m_stop.Token);
            if (!holdsOpen) return;
            while (await stream.ReadAsync(buffer, m_stop.Token) > 0) { }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        m_serving.Wait(TimeSpan.FromSeconds(5));
    }
}
