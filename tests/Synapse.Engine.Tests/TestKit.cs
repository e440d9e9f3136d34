using System.Collections;
using System.Numerics;

namespace Synapse.Engine.Tests;

/// <summary>What happened, in order, across the behaviours of one test.</summary>
public sealed class Journal
{
    private readonly List<string> m_entries = new();

    public IReadOnlyList<string> Entries => m_entries;

    public void Add(string entry) => m_entries.Add(entry);

    public void Clear() => m_entries.Clear();

    public int Count(string entry) => m_entries.FindAll(e => e == entry).Count;
}

/// <summary>
/// A behaviour that writes its life cycle to a journal as "Name.Event" and runs optional hooks,
/// so a test can act from inside a particular step of the frame.
/// </summary>
public sealed class Probe : Behaviour
{
    public Probe(Journal journal) => Journal = journal;

    public Journal Journal { get; }
    public int Updates { get; private set; }
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnEnabled { get; set; }
    public Action<Probe>? OnDisabled { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }
    public Action<Probe>? OnUpdate { get; set; }

    public Runtime Live => World;

    private string Label => IsAttached ? Owner.Name : "?";

    protected override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Journal.Add($"{Label}.OnEnable");
        OnEnabled?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Journal.Add($"{Label}.OnDisable");
        OnDisabled?.Invoke(this);
    }

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update(float deltaTime)
    {
        if (Updates == 0) Journal.Add($"{Label}.FirstUpdate");
        Updates++;
        OnUpdate?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Journal.Add($"{Label}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    protected internal override void OnAppFocus(bool focused) => Journal.Add($"{Label}.Focus:{focused}");

    protected internal override void OnTriggerEnter(Collider2D own, Collider2D other) =>
        Journal.Add($"{Label}.Enter:{other.Owner.Name}");

    protected internal override void OnTriggerExit(Collider2D own, Collider2D other) =>
        Journal.Add($"{Label}.Exit:{other.Owner.Name}");
}

public static class TestKit
{
    public const string Screen = "Test";

    /// <summary>A host with one screen built by <paramref name="build"/>, already open.</summary>
    public static HeadlessHost Open(Action<Element> build, float framesPerSecond = 60f) =>
        new HeadlessHost(r => r.RegisterScreen(Screen, build), framesPerSecond: framesPerSecond).Open(Screen);

    /// <summary>Adds a child whose centre sits at a canvas point.</summary>
    public static Element Place(this Element parent, string name, float x, float y, float width, float height)
    {
        var e = parent.AddChild(name);
        e.Size = new Vector2(width, height);
        e.SetWorldCenter(new Vector2(x, y));
        return e;
    }

    /// <summary>The list of the pointer tests: x 240..840, y 560..1360, scrolled to the top, its content 2000 high. Returns the content.</summary>
    public static Element PlaceList(this Element root)
    {
        var list = root.Place("List", 540, 960, 600, 800);
        var content = list.AddChild("ListContent");
        content.Size = new Vector2(600, 2000);
        list.Add(new ScrollView { Content = content }).ScrollTo(Vector2.Zero);
        return content;
    }

    public static Probe AddProbe(this Element e, Journal journal) => e.Add(new Probe(journal));

    /// <summary>Lets a lambda stand as a step of <see cref="Steps"/>.</summary>
    public static Action Do(Action action) => action;

    /// <summary>A routine from a list of steps: actions run where the routine reaches them, anything else is yielded.</summary>
    public static IEnumerator Steps(params object?[] steps)
    {
        foreach (var s in steps)
        {
            if (s is Action act) act();
            else yield return s;
        }
    }
}
