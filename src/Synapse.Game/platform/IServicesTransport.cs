namespace Synapse.Game.Platform;

/// <summary>One request to the game-services server: its method, its path below the server's address, a body, and the player's credentials.</summary>
/// <param name="Authorization">The header's value ("Bearer ID.SECRET"); never written to a log.</param>
public sealed record ServiceRequest(string Method, string Path, byte[]? Body = null, string? ContentType = null, string? Authorization = null)
{
    public const string Json = "application/json";
    public const string Bytes = "application/octet-stream";

    /// <summary>What a log may say of the request: no credentials, no body.</summary>
    public override string ToString() => Method + " " + Path;
}

/// <summary>
/// Sends requests to the game-services server. The transfer runs outside the game loop; its outcome
/// is read from the returned <see cref="ServiceCall"/> by the game loop, which polls it.
/// </summary>
public interface IServicesTransport
{
    /// <summary>Where the server is, in words for the log and the player.</summary>
    string Address { get; }

    /// <summary>Starts the request and returns at once.</summary>
    ServiceCall Send(ServiceRequest request);
}

/// <summary>
/// One request in flight. Until <see cref="IsDone"/> nothing else is read; then it holds the server's
/// status and body, or status 0 and why no answer came. Settled once, from whichever thread the transfer
/// ends on, and never changed afterwards, so the game loop reads it without a lock.
/// </summary>
public sealed class ServiceCall
{
    private Outcome? m_outcome;

    public ServiceCall(ServiceRequest request) => Request = request;

    public ServiceRequest Request { get; }

    public bool IsDone => Volatile.Read(ref m_outcome) is not null;

    /// <summary>The HTTP status; 0 when nothing answered (refused, unreachable, silent past the deadline, not HTTP).</summary>
    public int Status => Settled.Status;

    /// <summary>The answer's body as text; empty when none came.</summary>
    public string Body => Settled.Body;

    /// <summary>Why no usable answer came; empty for an answer.</summary>
    public string Problem => Settled.Problem;

    /// <summary>How long the server asked the client to wait (a 429's or 503's Retry-After), if it said.</summary>
    public TimeSpan? RetryAfter => Settled.RetryAfter;

    public bool Answered => Status != 0;

    private Outcome Settled =>
        Volatile.Read(ref m_outcome) ?? throw new InvalidOperationException($"The request {Request} is still in flight.");

    /// <summary>Ends the call with the server's answer.</summary>
    public void Answer(int status, string body, TimeSpan? retryAfter = null) => Settle(new Outcome(status, body, "", retryAfter));

    /// <summary>Ends the call with no answer, and why.</summary>
    public void Fail(string problem) => Settle(new Outcome(0, "", problem, null));

    // The first outcome wins; a late second one (a timeout racing an answer) is dropped.
    private void Settle(Outcome outcome) => Interlocked.CompareExchange(ref m_outcome, outcome, null);

    private sealed record Outcome(int Status, string Body, string Problem, TimeSpan? RetryAfter);
}
