using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// The screen runtime: the element tree of the open screen plus the process-wide elements, the
/// scheduler, input routing and the frame loop. One thread drives it. A frame runs, in order:
/// <list type="number">
/// <item>the clock moves by the frame time;</item>
/// <item><c>Start</c> of behaviours that have not started yet;</item>
/// <item><c>Update</c> of every shown behaviour, in the order they joined;</item>
/// <item>delayed calls and routine steps that are due, in due-time order;</item>
/// <item>trigger-zone contacts;</item>
/// <item>a screen change asked for during the frame.</item>
/// </list>
/// Taps (and the pointer's presses, moves and releases), keys, the back key and focus changes arrive
/// between frames. A <see cref="Recorder"/> hears each frame's time step and each input before the runtime acts on it.
/// Frames need not come at a steady rate: <see cref="NextFrameDue"/> says when the next one has anything to do.
/// </summary>
public sealed class Runtime
{
    private static readonly AsyncLocal<Runtime?> s_current = new();

    private readonly Dictionary<string, Action<Element>> m_screens = new(StringComparer.Ordinal);
    private readonly List<Behaviour> m_behaviours = new();
    // Those that joined and have not started, in the order they joined: the frame's first step
    // looks at these alone instead of at every behaviour.
    private readonly List<Behaviour> m_unstarted = new();
    private readonly List<Behaviour> m_frameBuffer = new();
    private readonly List<Behaviour> m_focusBuffer = new();
    private readonly List<Behaviour> m_keyBuffer = new();
    private readonly List<Collider2D> m_colliders = new();
    private readonly HashSet<(Collider2D, Collider2D)> m_contacts = new();
    private readonly List<(Collider2D A, Collider2D B, bool Enter)> m_contactChanges = new();
    private readonly Dictionary<string, Func<Vector2, float>> m_pictureMasks = new(StringComparer.Ordinal);
    private string? m_pendingScreen;
    // Above zero while the runtime runs a frame, delivers input or builds a screen; a screen change
    // asked for meanwhile waits until the outermost of these has finished.
    private int m_busy;
    private bool m_backPressed;
    private bool m_backPressedThisFrame;
    private readonly PointerPress m_press = new();

    public Runtime(IAudioOutput? audio = null, ILog? log = null, IRandomSource? random = null)
    {
        Audio = audio ?? new RecordingAudio(() => Scheduler.Now);
        Log = log ?? new MemoryLog();
        RandomStreams = new RandomStreams(random ?? new SeededRandom());
        ScreenRoot = NewRoot("Screen");
        PersistentRoot = NewRoot("Persistent");
        s_current.Value = this;
    }

    /// <summary>The runtime this thread of work belongs to (set by whoever last ran a frame or built it).</summary>
    public static Runtime? Current => s_current.Value;

    public static readonly Vector2 ReferenceCanvas = new(1080, 1920);

    public Vector2 CanvasSize { get; } = ReferenceCanvas;
    /// <summary>The whole canvas on the desktop.</summary>
    public RectF SafeArea => new(0, 0, CanvasSize.X, CanvasSize.Y);
    public RectF TopBar => new(0, 0, CanvasSize.X, 160);

    public Scheduler Scheduler { get; } = new();
    public IAudioOutput Audio { get; }
    public ILog Log { get; }
    /// <summary>What the game draws from: the process's source, or the open run's stream (see <see cref="RandomStreams"/>).</summary>
    public IRandomSource Random => RandomStreams;
    public RandomStreams RandomStreams { get; }

    /// <summary>Hears every frame and every input delivered, before it is delivered (a run's record); null for none.</summary>
    public Recording.IInputRecorder? Recorder { get; set; }
    public SharedInstances Shared { get; } = new();

    /// <summary>Root of the open screen; everything under it goes when another screen opens.</summary>
    public Element ScreenRoot { get; }
    /// <summary>Root of the elements that survive screen changes; drawn above the screen.</summary>
    public Element PersistentRoot { get; }

    public string? ActiveScreen { get; private set; }
    public bool QuitRequested => Volatile.Read(ref m_quitRequested);
    public bool HasFocus { get; private set; } = true;
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public double Time => Scheduler.Now;

    /// <summary>True during the frame after the back key was pressed.</summary>
    public bool BackPressed => m_backPressedThisFrame;

    /// <summary>
    /// Where the tap being delivered landed on the canvas (a tap, a right click, a press's release), for
    /// an element that answers by where it was touched: a chart picks the point nearest the finger.
    /// Between taps it keeps the last one's point.
    /// </summary>
    public Vector2 TapPoint { get; private set; }

    // ----- screens ----------------------------------------------------------------------

    public void RegisterScreen(string name, Action<Element> build) => m_screens[name] = build;
    public bool HasScreen(string name) => m_screens.ContainsKey(name);
    public IEnumerable<string> ScreenNames => m_screens.Keys;

    /// <summary>
    /// Opens a screen by name: the previous screen's elements are removed, process-wide ones stay.
    /// Asked for during a frame, the change happens at the end of that frame; asked for by a tap,
    /// focus or back handler, once the input has been delivered; asked for while a screen is being
    /// built or removed, once that has finished. The last screen asked for wins.
    /// </summary>
    public void LoadScreen(string name)
    {
        if (!m_screens.ContainsKey(name)) throw new ArgumentException($"No screen named '{name}'.", nameof(name));
        m_pendingScreen = name;
        if (m_busy == 0) OpenPending();
    }

    private void OpenPending()
    {
        s_current.Value = this;
        m_busy++;
        try
        {
            while (m_pendingScreen is { } name)
            {
                m_pendingScreen = null;
                // Last first; an OnDestroy may take siblings with it.
                while (ScreenRoot.Children.Count > 0) ScreenRoot.Children[^1].Destroy();
                ActiveScreen = name;
                m_screenOpened = true;
                m_screens[name](ScreenRoot);
            }
        }
        finally
        {
            m_busy--;
        }
    }

    private void OpenPendingIfIdle()
    {
        if (m_busy == 0 && m_pendingScreen is not null) OpenPending();
    }

    /// <summary>Keeps a top-level element alive across screen changes.</summary>
    public void MakePersistent(Element element)
    {
        element.IsPersistent = true;
        if (element.Parent != PersistentRoot) element.SetParent(PersistentRoot);
    }

    /// <summary>
    /// Makes <paramref name="behaviour"/> the shared instance of its type, kept across screen changes.
    /// When one already lives, this one is a duplicate: its element is removed and false returned.
    /// </summary>
    public bool RegisterProcessWide<T>(T behaviour) where T : Behaviour
    {
        if (!Shared.TryRegister(behaviour))
        {
            behaviour.Owner.Destroy();
            return false;
        }
        MakePersistent(behaviour.Owner);
        return true;
    }

    /// <summary>Asks the front end to end the game after the frame in progress; safe from any thread (a signal handler).</summary>
    public void Quit() => Volatile.Write(ref m_quitRequested, true);

    private bool m_quitRequested;

    // ----- input ------------------------------------------------------------------------

    /// <summary>The back key (Escape on the desktop); behaviours see <see cref="BackPressed"/> in the next frame.</summary>
    public void PressBack()
    {
        Recorder?.Back();
        m_inputSinceFrame = true;
        m_backPressed = true;
    }

    public void SetAppFocus(bool focused)
    {
        s_current.Value = this;
        Recorder?.Focus(focused);
        m_inputSinceFrame = true;
        HasFocus = focused;
        m_busy++;
        try
        {
            // Its own buffer: a behaviour may report a focus change in the middle of a frame.
            CopyLive(m_focusBuffer);
            foreach (var b in m_focusBuffer)
                if (b.IsLive) b.OnAppFocus(focused);
        }
        finally
        {
            m_focusBuffer.Clear();
            m_busy--;
        }
        OpenPendingIfIdle();
    }

    /// <summary>
    /// Delivers a key to the key handlers shown on the screen (process-wide ones after the screen's),
    /// the one that joined last first, until one uses it. Returns whether one did.
    /// </summary>
    public bool PressKey(Key key)
    {
        s_current.Value = this;
        Recorder?.Key(key);
        m_inputSinceFrame = true;
        m_busy++;
        bool used;
        try
        {
            used = Offer(key, '\0');
        }
        finally
        {
            m_busy--;
        }
        OpenPendingIfIdle();
        return used;
    }

    /// <summary>
    /// Delivers typed text, one character at a time, to the text handlers shown on the screen (as keys
    /// go: process-wide ones after the screen's, the one that joined last first) until one takes it.
    /// Returns how many characters were taken.
    /// </summary>
    public int TypeText(ReadOnlySpan<char> text)
    {
        s_current.Value = this;
        m_busy++;
        var taken = 0;
        try
        {
            foreach (var c in text)
                if (Offer(default, c)) taken++;
        }
        finally
        {
            m_busy--;
        }
        OpenPendingIfIdle();
        return taken;
    }

    /// <summary>A key, or (<paramref name="typed"/> not 0) a typed character, to the shown handlers in turn until one uses it.</summary>
    private bool Offer(Key key, char typed)
    {
        var used = false;
        CopyLive(m_keyBuffer);
        try
        {
            for (var pass = 0; pass < 2 && !used; pass++)
                for (var i = m_keyBuffer.Count - 1; i >= 0 && !used; i--)
                {
                    var b = m_keyBuffer[i];
                    if ((typed == '\0' ? b is not IKeyHandler : b is not ITextHandler) || !b.IsLive || !b.Owner.ActiveInHierarchy) continue;
                    if (b.Owner.IsDescendantOf(PersistentRoot) != (pass == 1)) continue;
                    used = typed == '\0' ? ((IKeyHandler)b).OnKey(key) : ((ITextHandler)b).OnText(typed);
                }
        }
        finally
        {
            m_keyBuffer.Clear();
        }
        return used;
    }

    /// <summary>Delivers a secondary tap (right click) to the topmost element that takes taps there, if it wants one.</summary>
    public Element? SecondaryTap(Vector2 canvasPoint) => DeliverAt(canvasPoint, s_deliverSecondary, Recording.TapKind.Secondary);

    /// <summary>
    /// A secondary tap with Shift held (<paramref name="shift"/>): to the topmost element's
    /// <see cref="IShiftSecondaryTapHandler"/>s, or where it has none, as a plain secondary tap.
    /// </summary>
    public Element? SecondaryTap(Vector2 canvasPoint, bool shift) =>
        DeliverAt(canvasPoint, shift ? s_deliverShiftSecondary : s_deliverSecondary, shift ? Recording.TapKind.ShiftSecondary : Recording.TapKind.Secondary);

    /// <summary>
    /// Delivers a tap at a canvas point to the topmost element that takes taps, as a press and release
    /// at that point would (scripts and tests tap this way). Returns that element.
    /// </summary>
    public Element? Tap(Vector2 canvasPoint) => DeliverAt(canvasPoint, s_deliverTap, Recording.TapKind.Primary);

    // ----- pointer presses (the mouse's left button) --------------------------------------

    /// <summary>
    /// The pointer went down at a canvas point: nothing is activated yet (see <see cref="PointerPress"/>).
    /// Returns the element a release here would activate, or null.
    /// </summary>
    public Element? PointerDown(Vector2 canvasPoint)
    {
        s_current.Value = this;
        var pressed = HitTest(canvasPoint);
        Recorder?.Pointer(Recording.PointerPhase.Down, canvasPoint, pressed);
        m_inputSinceFrame = true;
        m_press.Down(pressed, canvasPoint);
        return pressed;
    }

    /// <summary>
    /// The pointer, held down, is at a canvas point: beyond a small distance it drags what the press
    /// went down on when that has a drag handler that takes it, else the scroll view under the press.
    /// </summary>
    public void PointerMove(Vector2 canvasPoint)
    {
        s_current.Value = this;
        Recorder?.Pointer(Recording.PointerPhase.Move, canvasPoint, null);
        m_inputSinceFrame = true;
        m_busy++;
        try
        {
            m_press.Move(this, canvasPoint);
        }
        finally
        {
            m_busy--;
        }
        OpenPendingIfIdle();
    }

    /// <summary>
    /// The pointer was released at a canvas point: a tap on what it went down on, if that is where it
    /// was released and it did not drag; the end of a drag handler's drag. Returns the element tapped, or null.
    /// </summary>
    public Element? PointerUp(Vector2 canvasPoint)
    {
        s_current.Value = this;
        // The press, its moves and its release are recorded as such: a replay drags as the player did.
        Recorder?.Pointer(Recording.PointerPhase.Up, canvasPoint, null);
        m_inputSinceFrame = true;
        Element? pressed;
        m_busy++;
        try
        {
            pressed = m_press.Up(this, canvasPoint);
        }
        finally
        {
            m_busy--;
        }
        if (pressed is null)
        {
            OpenPendingIfIdle();
            return null;
        }
        TapPoint = canvasPoint;
        return DeliverTo(pressed, s_deliverTap);
    }

    private static readonly Action<Element> s_deliverTap = Deliver;
    private static readonly Action<Element> s_deliverSecondary = DeliverSecondary;
    private static readonly Action<Element> s_deliverShiftSecondary = DeliverShiftSecondary;

    private Element? DeliverAt(Vector2 canvasPoint, Action<Element> deliver, Recording.TapKind kind)
    {
        s_current.Value = this;
        var target = HitTest(canvasPoint);
        Recorder?.Tap(canvasPoint, target, kind);
        m_inputSinceFrame = true;
        if (target is null) return null;
        TapPoint = canvasPoint;
        return DeliverTo(target, deliver);
    }

    private Element DeliverTo(Element target, Action<Element> deliver)
    {
        m_busy++;
        try
        {
            deliver(target);
        }
        finally
        {
            m_busy--;
        }
        OpenPendingIfIdle();
        return target;
    }

    private static void DeliverSecondary(Element target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ISecondaryTapHandler h && components[i] is Behaviour { IsLive: true }) h.OnSecondaryTap();
    }

    private static void DeliverShiftSecondary(Element target)
    {
        var components = target.Components;
        var taken = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IShiftSecondaryTapHandler h || components[i] is not Behaviour { IsLive: true }) continue;
            h.OnShiftSecondaryTap();
            taken = true;
        }
        if (!taken) DeliverSecondary(target);
    }

    private static void Deliver(Element target)
    {
        var button = target.Get<Button>();
        if (button is { Interactable: false }) return;
        button?.OnClick.Invoke();
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITapHandler h && components[i] is Behaviour { IsLive: true }) h.OnTap();
    }

    /// <summary>The element a tap at this point would reach, or null.</summary>
    public Element? HitTest(Vector2 canvasPoint) =>
        TapRouting.Hit(PersistentRoot, canvasPoint, m_pictureMasks) ?? TapRouting.Hit(ScreenRoot, canvasPoint, m_pictureMasks);

    /// <summary>Registers the alpha of a picture at a point (u, v in 0..1) for irregular buttons.</summary>
    public void RegisterPictureMask(string picture, Func<Vector2, float> alphaAt) => m_pictureMasks[picture] = alphaAt;

    // ----- finding ----------------------------------------------------------------------

    /// <summary>The first shown element with this name, screen first, then process-wide elements.</summary>
    public Element? Find(string name) => FindShown(ScreenRoot, name) ?? FindShown(PersistentRoot, name);

    public Element? FindWithTag(string tag) => FirstShownWithTag(ScreenRoot, tag) ?? FirstShownWithTag(PersistentRoot, tag);

    /// <summary>Every shown element with the tag, in drawing order.</summary>
    public List<Element> FindAllWithTag(string tag)
    {
        var list = new List<Element>();
        FindAllWithTag(tag, list);
        return list;
    }

    public void FindAllWithTag(string tag, List<Element> into)
    {
        CollectShown(ScreenRoot, tag, into);
        CollectShown(PersistentRoot, tag, into);
    }

    /// <summary>Finds by name including hidden elements.</summary>
    public Element? FindAnywhere(string name) => ScreenRoot.FindChild(name) ?? PersistentRoot.FindChild(name);

    private static Element? FindShown(Element e, string name)
    {
        foreach (var child in e.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.Name == name) return child;
            var found = FindShown(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static Element? FirstShownWithTag(Element e, string tag)
    {
        foreach (var child in e.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.HasTag(tag)) return child;
            var found = FirstShownWithTag(child, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectShown(Element e, string tag, List<Element> into)
    {
        foreach (var child in e.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.HasTag(tag)) into.Add(child);
            CollectShown(child, tag, into);
        }
    }

    // ----- sound ------------------------------------------------------------------------

    public void PlaySound(SoundClip? clip, float volume = 1f)
    {
        if (clip is not null) Audio.PlayOnce(clip, volume);
    }

    // ----- the frame --------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        s_current.Value = this;
        Recorder?.Frame(deltaTime);
        var active = m_inputSinceFrame || m_screenOpened;
        m_inputSinceFrame = false;
        m_screenOpened = false;
        m_busy++;
        try
        {
            m_backPressedThisFrame = m_backPressed;
            m_backPressed = false;
            Scheduler.BeginFrame(deltaTime);
            DeltaTime = deltaTime;
            FrameCount++;

            if (m_unstarted.Count > 0)
            {
                m_frameBuffer.AddRange(m_unstarted);
                foreach (var b in m_frameBuffer)
                    if (!b.Started && b.IsLive)
                    {
                        active = true;
                        b.RunStart();
                    }
                m_frameBuffer.Clear();
                m_unstarted.RemoveAll(static b => b.Started);
            }
            CopyLive(m_frameBuffer);
            // Whether it wants the frame is asked first: most do not, and asking is cheaper than walking up to see whether it is shown.
            foreach (var b in m_frameBuffer)
                if (b.Started && b.WantsUpdate && b.IsLive)
                {
                    active |= b.NeedsFrames;
                    b.Update(deltaTime);
                }
            m_frameBuffer.Clear();

            Scheduler.RunDue();
            active |= Scheduler.RanWork;
            active |= CheckContacts();
        }
        finally
        {
            m_busy--;
            m_backPressedThisFrame = false;
            m_lastFrameActive = active;
        }
        OpenPendingIfIdle();
    }

    // Input delivered, or a screen opened, since the last frame began; and whether that frame did anything.
    private bool m_inputSinceFrame;
    private bool m_screenOpened;
    private bool m_lastFrameActive = true;

    /// <summary>
    /// When the game next needs a frame, on its clock (<see cref="Time"/>). Now when the last frame
    /// did something (input came before it, a behaviour started or moved with time, scheduled work
    /// ran, a contact was reported: a frame after it lets the updates that look for changes see
    /// them), when input, the back key or a screen waits for a frame, or while a shown behaviour
    /// needs frames (<see cref="Behaviour.NeedsFrames"/>) or a routine waits on a condition; else the
    /// due time of the next scheduled work (<see cref="Scheduler.NextDue"/>), and
    /// <see cref="double.PositiveInfinity"/> when there is none. Frames before that time would
    /// change nothing, so a front end may wait, for input or for that time, instead of running them;
    /// the frame it then runs moves the clock on by the whole time waited.
    /// </summary>
    public double NextFrameDue
    {
        get
        {
            var now = Scheduler.Now;
            if (m_lastFrameActive || m_inputSinceFrame || m_screenOpened || m_backPressed || m_pendingScreen is not null)
                return now;
            // Those on hidden elements start when shown, which takes a frame that shows them.
            for (var i = 0; i < m_unstarted.Count; i++)
                if (m_unstarted[i].IsLive) return now;
            for (var i = 0; i < m_behaviours.Count; i++)
            {
                var b = m_behaviours[i];
                if (b.WantsUpdate && b.NeedsFrames && b.IsLive) return now;
            }
            return Math.Max(now, Scheduler.NextDue);
        }
    }

    private void CopyLive(List<Behaviour> into)
    {
        into.Clear();
        into.AddRange(m_behaviours);
    }

    // ----- membership -------------------------------------------------------------------

    internal void Join(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                m_behaviours.Add(b);
                if (!b.Started) m_unstarted.Add(b);
                break;
            case Collider2D col: m_colliders.Add(col); break;
        }
    }

    internal void Leave(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                m_behaviours.Remove(b);
                if (!b.Started) m_unstarted.Remove(b);
                break;
            case Collider2D col:
                m_colliders.Remove(col);
                m_contacts.RemoveWhere(p => p.Item1 == col || p.Item2 == col);
                break;
        }
    }

    private Element NewRoot(string name)
    {
        var root = new Element(name) { Size = CanvasSize, Position = CanvasSize / 2f };
        root.MakeRoot(this);
        return root;
    }

    /// <summary>
    /// Finds every contact that began or ended, then reports them: a report may move, hide or destroy
    /// colliders. A hidden or disabled collider touches nothing, so hiding reports an exit and showing
    /// again an enter; a destroyed one reports nothing more. True when any was reported.
    /// </summary>
    private bool CheckContacts()
    {
        if (m_colliders.Count < 2) return false;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var a = m_colliders[i];
            if (!a.Moving) continue;
            var aLive = IsLive(a);
            var ab = aLive ? a.Owner.WorldBounds : default;
            for (var j = 0; j < m_colliders.Count; j++)
            {
                var b = m_colliders[j];
                if (i == j || (b.Moving && j < i)) continue;
                var key = (a, b);
                var touching = aLive && IsLive(b) && ab.Overlaps(b.Owner.WorldBounds);
                if (touching && m_contacts.Add(key)) m_contactChanges.Add((a, b, true));
                else if (!touching && m_contacts.Remove(key)) m_contactChanges.Add((a, b, false));
            }
        }
        var reported = m_contactChanges.Count > 0;
        for (var k = 0; k < m_contactChanges.Count; k++)
        {
            var (a, b, enter) = m_contactChanges[k];
            if (Joined(a) && Joined(b)) Notify(a, b, enter);
        }
        m_contactChanges.Clear();
        return reported;
    }

    private static bool IsLive(Collider2D c) => c.Enabled && c.IsAttached && c.Owner.ActiveInHierarchy;

    private bool Joined(Collider2D c) => c.Runtime == this;

    private void Notify(Collider2D a, Collider2D b, bool enter)
    {
        NotifyOne(a, b, enter);
        NotifyOne(b, a, enter);
    }

    private static void NotifyOne(Collider2D own, Collider2D other, bool enter)
    {
        var comps = own.Owner.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsLive: true } b) continue;
            if (enter) b.OnTriggerEnter(own, other);
            else b.OnTriggerExit(own, other);
        }
    }
}
