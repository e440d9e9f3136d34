namespace Synapse.Game.Platform;

/// <summary>
/// Sends GET requests to the time service. The transfer runs outside the game loop; its outcome
/// is read from the returned <see cref="TimeRequest"/> by the game loop, typically in a routine
/// with <c>yield return Wait.Until(() =&gt; request.IsDone)</c>.
/// </summary>
public interface ITimeRequester
{
    /// <summary>Starts a GET of <paramref name="url"/> (the full address, query included) and returns at once.</summary>
    TimeRequest Get(string url);
}

/// <summary>What went wrong with a time request, as the player is told it.</summary>
public enum TimeFailure
{
    None,
    /// <summary>Nothing answered: refused, unreachable, or silent past the deadline.</summary>
    NoAnswer,
    /// <summary>The service answered with an error status (HTTP 500, 404, …).</summary>
    ErrorAnswer,
    /// <summary>Something answered, but not with a date and time (junk, a nonsense date, not HTTP at all).</summary>
    NotATime,
}

/// <summary>
/// One time request. Until <see cref="IsDone"/> it is in flight; then exactly one of an answer or
/// an error. The outcome is set once, from whichever thread the transfer ends on, and never
/// changes afterwards, so the game loop reads a settled value and needs no lock.
/// </summary>
public sealed class TimeRequest
{
    // Answers are a date and a time joined by '/'; anything else cannot be split and is treated as a failed transfer.
    private const char Separator = '/';
    private const int QuotedAnswerLength = 40;

    private Outcome? m_outcome;

    internal TimeRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => Volatile.Read(ref m_outcome) is not null;

    /// <summary>The transfer failed, the service answered with an error status, or the answer was unusable.</summary>
    public bool IsError => Settled.IsError;

    /// <summary>Why it failed; empty for an answer.</summary>
    public string ErrorMessage => Settled.IsError ? Settled.Value : "";

    /// <summary>Which kind of failure it was; <see cref="TimeFailure.None"/> for an answer.</summary>
    public TimeFailure Failure => Settled.Failure;

    /// <summary>The answer; empty for an error.</summary>
    public string Text => Settled.IsError ? "" : Settled.Value;

    private Outcome Settled =>
        Volatile.Read(ref m_outcome) ?? throw new InvalidOperationException($"The request to {Url} is still in flight.");

    /// <summary>Ends the request with the service's answer; one that holds no '/' ends it as an error.</summary>
    internal void Answer(string text)
    {
        if (text.Contains(Separator)) Settle(new Outcome(TimeFailure.None, text));
        else Fail($"the answer holds no '{Separator}': \"{Quote(text)}\"", TimeFailure.NotATime);
    }

    /// <summary>Ends the request as a failure of that kind (not <see cref="TimeFailure.None"/>).</summary>
    internal void Fail(string message, TimeFailure failure) => Settle(new Outcome(failure, message));

    // The first outcome wins; a late second one (a timeout racing an answer) is dropped.
    private void Settle(Outcome outcome) => Interlocked.CompareExchange(ref m_outcome, outcome, null);

    private static string Quote(string text) =>
        text.Length <= QuotedAnswerLength ? text : string.Concat(text.AsSpan(0, QuotedAnswerLength), "…");

    private sealed record Outcome(TimeFailure Failure, string Value)
    {
        public bool IsError => Failure != TimeFailure.None;
    }
}
