using System.Diagnostics;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

/// <summary>The services' HTTP: answers as they came, every failure as "no answer" with its reason, never an exception, never a redirect followed.</summary>
public sealed class HttpServicesTransportTests
{
    private static ServiceCall Settled(ServiceCall call)
    {
        var clock = Stopwatch.StartNew();
        while (!call.IsDone)
        {
            if (clock.Elapsed.TotalSeconds > 15) throw new TimeoutException($"{call.Request} never settled");
            Thread.Sleep(5);
        }
        return call;
    }

    public static TheoryData<string, string?, bool, int, string> Answers => new()
    {
        // what, the raw reply (null: the connection closes), whether it stalls, the status seen, a part of the body or the problem
        { "a refusal with its reason", RawServer.Reply("422 Unprocessable Entity", """{"error":"refused","reason":"cut short"}"""), false, 422, "cut short" },
        { "too many, with how long to wait", RawServer.Reply("429 Too Many Requests", "{}", headers: "Retry-After: 30\r\n"), false, 429, "{}" },
        // The credentials go only to the address the settings name.
        { "a redirect", "HTTP/1.1 307 Temporary Redirect\r\nLocation: http://127.0.0.2:1/v1/players\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", false, 0, "not followed" },
        { "an answer far too long", RawServer.Reply("200 OK", new string('x', HttpServicesTransport.MaxAnswerBytes + 1)), false, 0, "longer than" },
        { "silence", null, true, 0, "no answer within" },
        { "a closed connection", null, false, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_comes_back_as_it_came_and_each_failure_as_no_answer(string what, string? reply, bool stalls, int status, string part)
    {
        using var server = new RawServer(reply, stalls);
        using var transport = new HttpServicesTransport(server.Url("/base/"), TimeSpan.FromSeconds(stalls ? 0.3 : 5));

        var call = Settled(transport.Send(new ServiceRequest("POST", "v1/players/x/runs", [1, 2, 3], ServiceRequest.Bytes, "Bearer id.secret")));

        Assert.True(call.Status == status, $"{what}: {call.Status} {call.Problem}");
        Assert.Contains(part, status == 0 ? call.Problem : call.Body);
        if (status == 0) Assert.NotEqual("", call.Problem);
        if (status == 429) Assert.Equal(TimeSpan.FromSeconds(30), call.RetryAfter);
        if (reply is not null) Assert.StartsWith("POST /base/v1/players/x/runs HTTP/1.1", server.RequestHead);
        if (reply is not null) Assert.Contains("Authorization: Bearer id.secret", server.RequestHead);
    }
}
