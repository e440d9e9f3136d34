namespace Synapse.Game.Platform;

/// <summary>
/// Time requests answered from a script, for tests. Each request takes the next scripted answer
/// or error at once; with the script empty it stays in flight until one is added.
/// </summary>
public sealed class ScriptedTimeRequester : ITimeRequester
{
    private readonly Queue<(TimeFailure Failure, string Value)> m_script = new();
    private readonly Queue<TimeRequest> m_waiting = new();
    private readonly List<string> m_urls = new();

    /// <summary>Addresses kept, the newest: a game that asks every second for hours must not hold every one.</summary>
    public const int KeptUrls = 100;

    /// <summary>The addresses asked for, in order: all of them, or the newest <see cref="KeptUrls"/>.</summary>
    public IReadOnlyList<string> Urls => m_urls;

    /// <summary>Every request made.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Requests still in flight for want of a scripted outcome.</summary>
    public int InFlight => m_waiting.Count;

    /// <summary>The next request gets this answer (one without '/' ends it as an error, as over HTTP).</summary>
    public ScriptedTimeRequester Answer(string text) => Add(TimeFailure.None, text);

    /// <summary>The next request fails with this message, by default as a network error that got no answer.</summary>
    public ScriptedTimeRequester Error(string message, TimeFailure failure = TimeFailure.NoAnswer) => Add(failure, message);

    public TimeRequest Get(string url)
    {
        RequestCount++;
        if (m_urls.Count == KeptUrls) m_urls.RemoveAt(0);
        m_urls.Add(url);
        var request = new TimeRequest(url);
        if (m_script.TryDequeue(out var step)) Settle(request, step);
        else m_waiting.Enqueue(request);
        return request;
    }

    private ScriptedTimeRequester Add(TimeFailure failure, string value)
    {
        if (m_waiting.TryDequeue(out var request)) Settle(request, (failure, value));
        else m_script.Enqueue((failure, value));
        return this;
    }

    private static void Settle(TimeRequest request, (TimeFailure Failure, string Value) step)
    {
        if (step.Failure == TimeFailure.None) request.Answer(step.Value);
        else request.Fail(step.Value, step.Failure);
    }
}
