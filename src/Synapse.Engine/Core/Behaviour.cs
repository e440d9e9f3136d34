using System.Collections;

namespace Synapse.Engine;

/// <summary>
/// A scripted component. Life cycle: <see cref="Awake"/> when the element is first shown inside a
/// runtime, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it is shown or hidden, <see cref="Start"/>
/// at the beginning of its first frame, <see cref="Update"/> every frame while shown,
/// <see cref="OnDestroy"/> once when it is removed.
/// <see cref="OnEnable"/> and <see cref="OnDisable"/> strictly alternate, even when a handler changes the tree while it is told.
/// Delayed calls survive hiding and end with the element; routines stop when it is hidden or removed.
/// </summary>
public abstract class Behaviour : Component
{
    private List<DelayedCall> m_delayedCalls = new();
    private List<Routine> m_routines = new();
    private bool m_awoken;
    private bool m_enabled;
    private bool m_destroyed;

    internal bool Started { get; set; }
    /// <summary>On a shown element of a screen and not destroyed: it takes frames, taps and keys.</summary>
    public bool IsLive => !m_destroyed && IsAttached && Owner.ActiveInHierarchy && Runtime is not null;

    /// <summary>The running runtime; only valid once the element was placed.</summary>
    protected Runtime World => Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not placed on a screen.");

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    /// <summary>Every frame while shown, as long as <see cref="WantsUpdate"/> holds.</summary>
    protected internal virtual void Update(float deltaTime) => m_updatesNothing = true;
    protected virtual void OnDestroy() { }
    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnTriggerEnter(Collider2D own, Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D own, Collider2D other) { }

    /// <summary>
    /// False when the element's update has nothing to do; lets the runtime skip it. Asked every frame,
    /// before whether the behaviour is shown (also of one removed this frame): read fields, nothing more.
    /// A behaviour that does not override <see cref="Update"/> learns so at its first update, and is
    /// skipped from then on.
    /// </summary>
    protected internal virtual bool WantsUpdate => !m_updatesNothing;

    private bool m_updatesNothing;

    /// <summary>
    /// Whether the update, while wanted, moves something with time (an animation, a belt, a count of
    /// seconds), so that frames must keep coming for it. False for an update that only looks for a
    /// change that input or scheduled work makes (a flag, a text to copy): those bring frames of
    /// their own, and a frame after each, where the look is taken. While no shown behaviour needs
    /// frames, a front end may wait for input or the next scheduled work (see <see cref="Runtime.NextFrameDue"/>).
    /// Read fields, nothing more.
    /// </summary>
    protected internal virtual bool NeedsFrames => true;

    // ----- delayed calls ----------------------------------------------------------------

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delaySeconds"/>; its name identifies it for <see cref="CancelInvoke(string)"/>.</summary>
    public void Invoke(Action method, float delaySeconds) => Invoke(method.Method.Name, method, delaySeconds);

    public void Invoke(string name, Action method, float delaySeconds)
    {
        Scheduler.CheckDelay(delaySeconds);
        // Asked for from OnDestroy: the element is gone, so is its schedule.
        if (m_destroyed) return;
        var scheduler = World.Scheduler;
        var call = scheduler.Call(this, name, method);
        m_delayedCalls.Add(call);
        scheduler.Schedule(call, delaySeconds);
    }

    public bool IsInvoking(string name)
    {
        foreach (var c in m_delayedCalls)
            if (!c.Cancelled && c.Name == name) return true;
        return false;
    }

    public bool IsInvoking() => m_delayedCalls.Count > 0;

    /// <summary>Cancels every pending delayed call of this object.</summary>
    public void CancelInvoke()
    {
        foreach (var c in m_delayedCalls) c.Cancelled = true;
        m_delayedCalls.Clear();
    }

    public void CancelInvoke(string name)
    {
        for (var i = m_delayedCalls.Count - 1; i >= 0; i--)
        {
            if (m_delayedCalls[i].Name != name) continue;
            m_delayedCalls[i].Cancelled = true;
            m_delayedCalls.RemoveAt(i);
        }
    }

    public void CancelInvoke(Action method) => CancelInvoke(method.Method.Name);

    internal void Forget(DelayedCall call) => m_delayedCalls.Remove(call);

    // ----- routines ---------------------------------------------------------------------

    /// <summary>
    /// Starts a step-wise routine. Its first step runs now, up to its first wait. A step may yield
    /// null (wait one frame), a <see cref="Wait"/>, another routine's enumerator (run it to its end),
    /// or a started <see cref="Routine"/> (wait until it has ended).
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        if (!IsLive) throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not active; a routine cannot start.");
        var routine = new Routine(this, steps);
        m_routines.Add(routine);
        World.Scheduler.Resume(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
        m_routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in m_routines) r.Stop();
        m_routines.Clear();
    }

    public int RunningRoutines => m_routines.Count;

    internal void Forget(Routine routine) => m_routines.Remove(routine);

    // ----- notifications from the element -----------------------------------------------

    internal void NotifyActivated()
    {
        // A handler earlier in the same change may have enabled this already, or hidden it again.
        if (m_destroyed || m_enabled || !IsLive) return;
        if (!m_awoken)
        {
            m_awoken = true;
            Awake();
            if (m_destroyed || m_enabled || !IsLive) return;
        }
        m_enabled = true;
        OnEnable();
    }

    internal void NotifyDeactivated()
    {
        StopAllRoutines();
        if (!m_enabled) return;
        m_enabled = false;
        OnDisable();
    }

    internal void NotifyDestroyed()
    {
        if (m_destroyed) return;
        m_destroyed = true;
        StopAllRoutines();
        CancelInvoke();
        if (m_awoken) OnDestroy();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    private protected override void ResetRuntimeState()
    {
        // A copy is a new live object: it has its own schedule and life cycle.
        m_delayedCalls = new List<DelayedCall>();
        m_routines = new List<Routine>();
        m_awoken = false;
        m_enabled = false;
        m_destroyed = false;
        Started = false;
    }
}
