using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// Runs screens with no window on virtual time. A test opens a screen, taps elements by name,
/// advances time at a chosen frame rate and reads what the player would see and hear.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Action<Runtime>? install = null, int seed = 1, float framesPerSecond = 60f)
        : this(install, new SeededRandom(seed), framesPerSecond)
    {
    }

    /// <summary>A host whose random draws come from <paramref name="random"/> (a scripted source in a test).</summary>
    /// <param name="forwardLog">Hears every line of <see cref="Log"/> as it is written.</param>
    public HeadlessHost(Action<Runtime>? install, IRandomSource random, float framesPerSecond = 60f, ILog? forwardLog = null)
    {
        FramesPerSecond = framesPerSecond;
        Log = new MemoryLog(forwardLog);
        Runtime? runtime = null;
        Audio = new RecordingAudio(() => runtime?.Time ?? 0);
        runtime = new Runtime(Audio, Log, random);
        Runtime = runtime;
        install?.Invoke(runtime);
    }

    public Runtime Runtime { get; }
    public MemoryLog Log { get; }
    public RecordingAudio Audio { get; }
    public float FramesPerSecond { get; set; }
    public IReadOnlyList<PlayedSound> Sounds => Audio.Played;
    public double Time => Runtime.Time;

    public HeadlessHost Open(string screen)
    {
        Runtime.LoadScreen(screen);
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public HeadlessHost Advance(double seconds, float? framesPerSecond = null)
    {
        var fps = framesPerSecond ?? FramesPerSecond;
        var frames = (int)Math.Round(seconds * fps);
        return Frames(frames, 1f / fps);
    }

    public HeadlessHost Frames(int count, float? deltaTime = null)
    {
        var dt = deltaTime ?? 1f / FramesPerSecond;
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
        return this;
    }

    /// <summary>
    /// Taps the centre of the shown element with this name, through the same routing as a mouse click.
    /// Throws <see cref="ScriptFailure"/> when no click there would reach it (covered, off the canvas).
    /// </summary>
    public HeadlessHost Tap(string name) => Tap(Get(name));

    public HeadlessHost Tap(Element element)
    {
        Runtime.Tap(Reachable.PointOf(Runtime, element));
        return this;
    }

    /// <summary>
    /// Taps where the element's centre is drawn, whatever covers it: for proving that a cover takes the
    /// tap. Returns the element the tap reached.
    /// </summary>
    public Element? TapWhere(Element element) => Runtime.Tap(element.WorldCenter);

    /// <summary>A right click on the element's centre, with Shift held when <paramref name="shift"/>, checked like <see cref="Tap(Element)"/>.</summary>
    public HeadlessHost SecondaryTap(string name, bool shift = false)
    {
        Runtime.SecondaryTap(Reachable.PointOf(Runtime, Get(name)), shift);
        return this;
    }

    /// <summary>
    /// Drags from the centre of one shown element (checked like <see cref="Tap(string)"/>) to the centre
    /// of another and releases there, between frames, as <see cref="PointerDrag"/> does.
    /// </summary>
    public HeadlessHost Drag(string from, string to) => Hold(from, to).Release();

    /// <summary>Like <see cref="Drag"/>, but the pointer stays down at the centre of <paramref name="to"/> until <see cref="Release"/>.</summary>
    public HeadlessHost Hold(string from, string to)
    {
        m_held = PointerDrag.Hold(Runtime, Get(from), Get(to));
        return this;
    }

    /// <summary>Releases the pointer where <see cref="Hold"/> left it.</summary>
    public HeadlessHost Release()
    {
        Runtime.PointerUp(m_held);
        return this;
    }

    private Vector2 m_held;

    /// <summary>Presses a key (between frames, as the window delivers it).</summary>
    public HeadlessHost Key(Key key)
    {
        Runtime.PressKey(key);
        return this;
    }

    /// <summary>Types text (between frames, as the window delivers it).</summary>
    public HeadlessHost Type(string text)
    {
        Runtime.TypeText(text);
        return this;
    }

    public HeadlessHost TapAt(float x, float y)
    {
        Runtime.Tap(new Vector2(x, y));
        return this;
    }

    public HeadlessHost Back()
    {
        Runtime.PressBack();
        return Frames(1);
    }

    public HeadlessHost Focus(bool focused)
    {
        Runtime.SetAppFocus(focused);
        return this;
    }

    // ----- reading the screen -----------------------------------------------------------

    public Element? Find(string name) => Runtime.Find(name);

    public Element Get(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No shown element named '{name}' on screen '{Runtime.ActiveScreen}'.");

    public bool IsShown(string name) => Runtime.Find(name)?.ActiveInHierarchy == true;

    /// <summary>The text of the named element, or of the first text below it.</summary>
    public string Text(string name) => TextOf(Get(name)).Value;

    public Rgba TextColor(string name) => TextOf(Get(name)).Color;

    public float FontSize(string name) => TextOf(Get(name)).FontSize;

    public Rgba ImageColor(string name) => Get(name).Require<Image>().Color;

    public float Alpha(string name) => Get(name).Alpha;

    public bool Flag(string name, string flag) => Get(name).Require<Animator>().GetBool(flag);

    public bool IsPressable(string name) => Get(name).Require<Button>().Interactable;

    public T Component<T>(string name) where T : class => Get(name).Require<T>();

    private static Text TextOf(Element e) =>
        e.GetInChildren<Text>() ?? throw new InvalidOperationException($"Element '{e.Name}' shows no text.");
}
