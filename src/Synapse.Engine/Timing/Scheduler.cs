namespace Synapse.Engine;

/// <summary>
/// Delayed calls and routine waits on one virtual clock. Rules:
/// <list type="bullet">
/// <item>Work is due when the clock has reached its due time; due work runs in due-time order, ties in the order it was scheduled.
/// Due times are kept to the microsecond, so two float paths to the same moment (0.8 s from now, 0.7 s from a frame 0.1 s on) tie.</item>
/// <item>Work scheduled during a frame runs in a later frame, never in the frame that scheduled it, even with a zero delay.
/// Work scheduled between frames (a tap, a screen being built) runs in the next frame.</item>
/// <item>Condition waits (<see cref="Wait.Until"/>, or a yielded <see cref="Routine"/> to finish) are checked once per frame, after the due work,
/// from the frame after the one that began them.</item>
/// <item>Cancelled calls and stopped routines are skipped; a routine's element being hidden or removed stops it.</item>
/// <item>A delay that is not a number is refused: it would sort before every due time and stall the queue.</item>
/// <item><see cref="NextDue"/> says when a frame next has work to run: until then frames run none, so a front end may skip them.</item>
/// </list>
/// </summary>
public sealed class Scheduler
{
    // Clock values are sums of float frame times; a due time that matches the clock up to rounding counts as reached.
    private const double Epsilon = 1e-6;
    private const double TicksPerSecond = 1e6;

    private readonly PriorityQueue<Entry, (double Due, long Seq)> m_queue = new();
    private readonly List<(Entry Entry, double Due, long Seq)> m_deferred = new();
    private readonly List<Routine> m_waitingOnCondition = new();
    private readonly List<Routine> m_conditionBuffer = new();
    private long m_nextSeq;
    private long m_frameSeqLimit;

    /// <summary>Seconds since the runtime started.</summary>
    public double Now { get; private set; }

    public int Pending => m_queue.Count + m_waitingOnCondition.Count;

    /// <summary>Whether the last frame's due work ran anything: a call, a routine's step, a condition wait that ended.</summary>
    public bool RanWork { get; private set; }

    /// <summary>
    /// The clock time at which a frame next has work to run: the earliest due time of a live delayed
    /// call or routine wait (at or before <see cref="Now"/> for work due in the next frame), now when
    /// a routine waits on a condition (checked every frame), and <see cref="double.PositiveInfinity"/>
    /// when nothing is scheduled. Cancelled calls and stopped routines at the head of the queue are
    /// dropped, as the frame that reached them would skip them.
    /// </summary>
    public double NextDue
    {
        get
        {
            if (m_waitingOnCondition.Count > 0) return Now;
            while (m_queue.TryPeek(out var entry, out var key))
            {
                if (!IsDead(entry)) return key.Due;
                m_queue.Dequeue();
                if (entry.Call is { } call) Spare(call);
            }
            return double.PositiveInfinity;
        }
    }

    private static bool IsDead(Entry entry) =>
        entry.Call is { } call ? call.Cancelled : entry.Routine!.IsFinished || entry.Routine.Ticket != entry.Ticket;

    /// <summary>
    /// Sets the clock, between frames or inside one, without running anything: for a replay that
    /// continues a recorded run on the clock the run had, so that every due time it computes comes out
    /// the same to the last bit. Work already scheduled keeps its due time.
    /// </summary>
    public void MoveClockTo(double now)
    {
        if (!double.IsFinite(now)) throw new ArgumentOutOfRangeException(nameof(now), "The clock must be a number of seconds.");
        Now = now;
    }

    // Calls done with (run, or cancelled and taken off the queue), handed out again.
    private readonly Stack<DelayedCall> m_spareCalls = new();

    internal DelayedCall Call(Behaviour owner, string name, Action method) =>
        (m_spareCalls.TryPop(out var spare) ? spare : new DelayedCall()).Set(owner, name, method);

    private void Spare(DelayedCall call)
    {
        call.Clear();
        m_spareCalls.Push(call);
    }

    internal void Schedule(DelayedCall call, float delaySeconds) =>
        m_queue.Enqueue(new Entry(call, null, 0), (DueAfter(delaySeconds), m_nextSeq++));

    internal static void CheckDelay(float delaySeconds)
    {
        if (float.IsNaN(delaySeconds)) throw new ArgumentOutOfRangeException(nameof(delaySeconds), "A delay must be a number of seconds.");
    }

    private double DueAfter(float delaySeconds) => Math.Round((Now + Math.Max(0f, delaySeconds)) * TicksPerSecond) / TicksPerSecond;

    internal void Resume(Routine routine) => Advance(routine);

    /// <summary>Starts a frame: moves the clock and fixes which work belongs to earlier frames.</summary>
    internal void BeginFrame(double deltaTime)
    {
        m_frameSeqLimit = m_nextSeq;
        Now += deltaTime;
    }

    /// <summary>Runs all work due by now that was scheduled before this frame began.</summary>
    internal void RunDue()
    {
        RanWork = false;
        while (m_queue.TryPeek(out var entry, out var key) && key.Due <= Now + Epsilon)
        {
            m_queue.Dequeue();
            if (key.Seq >= m_frameSeqLimit)
            {
                m_deferred.Add((entry, key.Due, key.Seq));
                continue;
            }
            Run(entry);
        }
        foreach (var (e, due, seq) in m_deferred) m_queue.Enqueue(e, (due, seq));
        m_deferred.Clear();

        if (m_waitingOnCondition.Count == 0) return;
        m_conditionBuffer.AddRange(m_waitingOnCondition);
        m_waitingOnCondition.Clear();
        foreach (var r in m_conditionBuffer)
        {
            if (r.IsFinished) continue;
            if (r.WaitSeq < m_frameSeqLimit && (r.Condition?.Invoke() ?? r.WaitingFor!.IsFinished))
            {
                r.Condition = null;
                r.WaitingFor = null;
                RanWork = true;
                Advance(r);
            }
            else m_waitingOnCondition.Add(r);
        }
        m_conditionBuffer.Clear();
    }

    private void Run(Entry entry)
    {
        if (entry.Call is { } call)
        {
            if (!call.Cancelled)
            {
                RanWork = true;
                call.Owner.Forget(call);
                call.Method();
            }
            Spare(call);
            return;
        }
        var routine = entry.Routine!;
        if (routine.IsFinished || routine.Ticket != entry.Ticket) return;
        RanWork = true;
        Advance(routine);
    }

    private void Advance(Routine routine)
    {
        var waitOn = routine.Step(out var ended);
        if (ended)
        {
            routine.Owner.Forget(routine);
            return;
        }
        routine.Ticket++;
        switch (waitOn)
        {
            case WaitSeconds s:
                m_queue.Enqueue(new Entry(null, routine, routine.Ticket), (DueAfter(s.Duration), m_nextSeq++));
                break;
            case WaitUntil u:
                routine.Condition = u.Condition;
                routine.WaitSeq = m_nextSeq++;
                m_waitingOnCondition.Add(routine);
                break;
            case Routine { IsFinished: false } other when other != routine:
                routine.WaitingFor = other;
                routine.WaitSeq = m_nextSeq++;
                m_waitingOnCondition.Add(routine);
                break;
            default:
                // null or anything else: the next frame.
                m_queue.Enqueue(new Entry(null, routine, routine.Ticket), (DueAfter(0f), m_nextSeq++));
                break;
        }
    }

    private readonly record struct Entry(DelayedCall? Call, Routine? Routine, int Ticket);
}
