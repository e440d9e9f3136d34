using System.Buffers;
using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// One node of the screen tree: a name, tags, a transform relative to its parent, a transparency,
/// child elements and components. <see cref="Position"/> is the element's centre relative to the
/// parent's centre, in the parent's (rotated, scaled) frame; canvas units, y pointing down.
/// </summary>
public sealed class Element
{
    private readonly List<Element> m_children = new();
    private readonly List<Component> m_components = new();
    private readonly HashSet<string> m_tags = new(StringComparer.Ordinal);
    private bool m_activeSelf = true;

    public Element(string name = "Element")
    {
        Name = name;
        Children = new ReadOnlyItems<Element>(m_children);
        Components = new ReadOnlyItems<Component>(m_components);
    }

    public string Name { get; set; }
    public Element? Parent { get; private set; }
    public ReadOnlyItems<Element> Children { get; }
    public ReadOnlyItems<Component> Components { get; }
    public IReadOnlyCollection<string> Tags => m_tags;

    /// <summary>The runtime whose screen holds this element; null for a template that was never placed.</summary>
    public Runtime? Runtime { get; private set; }

    public bool IsDestroyed { get; private set; }
    public bool IsPersistent { get; internal set; }

    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    /// <summary>Degrees, counter-clockwise positive as seen on screen.</summary>
    public float Rotation { get; set; }
    /// <summary>Negative components mirror the element.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>This element's own transparency (0..1); it does not pass to children.</summary>
    public float Alpha { get; set; } = 1f;

    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    // ----- tags -------------------------------------------------------------------------

    public Element Tag(string tag)
    {
        m_tags.Add(tag);
        return this;
    }

    public bool HasTag(string tag) => m_tags.Contains(tag);
    public void RemoveTag(string tag) => m_tags.Remove(tag);

    // ----- hierarchy --------------------------------------------------------------------

    /// <summary>Creates a new child element.</summary>
    public Element AddChild(string name)
    {
        var child = new Element(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this element under <paramref name="parent"/> (or detaches it), keeping its local transform.</summary>
    public void SetParent(Element? parent)
    {
        if (parent == this) throw new InvalidOperationException("An element cannot be its own parent.");
        var wasActive = ActiveInHierarchy && Runtime is not null;
        Parent?.m_children.Remove(this);
        Parent = parent;
        parent?.m_children.Add(this);
        var newRuntime = parent?.Runtime;
        if (newRuntime != Runtime) SetRuntime(newRuntime);
        var isActive = ActiveInHierarchy && Runtime is not null;
        if (wasActive != isActive) PropagateActiveChange(isActive);
    }

    /// <summary>Draws this element above its siblings.</summary>
    public void BringToFront()
    {
        if (Parent is null) return;
        Parent.m_children.Remove(this);
        Parent.m_children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.m_children.Remove(this);
        Parent.m_children.Insert(Math.Clamp(index, 0, Parent.m_children.Count), this);
    }

    /// <summary>Shows or hides the element and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        var was = ActiveInHierarchy && Runtime is not null;
        m_activeSelf = active;
        var now = ActiveInHierarchy && Runtime is not null;
        if (was != now) PropagateActiveChange(now);
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    /// <summary>Removes the element and its subtree for good; scheduled work of its behaviours is cancelled.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Also under an ancestor being hidden right now: its behaviours may not have been told yet.
        if (m_activeSelf && Runtime is not null) PropagateActiveChange(false);
        MarkDestroyed();
        Parent?.m_children.Remove(this);
        Parent = null;
        SetRuntime(null);
    }

    private void MarkDestroyed()
    {
        // OnDestroy may destroy siblings or add things: walk a snapshot.
        var children = Snapshot(m_children, out var count);
        for (var i = count - 1; i >= 0; i--)
            if (children[i].Parent == this) children[i].MarkDestroyed();
        ArrayPool<Element>.Shared.Return(children, clearArray: true);
        for (var i = 0; i < m_components.Count; i++)
            if (m_components[i] is Behaviour b) b.NotifyDestroyed();
        IsDestroyed = true;
    }

    /// <summary>Finds a descendant by name, depth first, including hidden ones.</summary>
    public Element? FindChild(string name)
    {
        foreach (var child in m_children)
        {
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Collects descendants (not this element) carrying <paramref name="tag"/>, including hidden ones.</summary>
    public void FindChildrenWithTag(string tag, List<Element> into)
    {
        foreach (var child in m_children)
        {
            if (child.HasTag(tag)) into.Add(child);
            child.FindChildrenWithTag(tag, into);
        }
    }

    public bool IsDescendantOf(Element ancestor)
    {
        for (var e = Parent; e is not null; e = e.Parent)
            if (e == ancestor) return true;
        return false;
    }

    // ----- components -------------------------------------------------------------------

    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an element.");
        component.Attach(this);
        m_components.Add(component);
        if (Runtime is not null)
        {
            Runtime.Join(component);
            if (component is Behaviour b && ActiveInHierarchy) b.NotifyActivated();
        }
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"Element '{Name}' has no {typeof(T).Name}.");

    public bool Has<T>() where T : class => Get<T>() is not null;

    /// <summary>First component of type T on this element or below it, including hidden elements.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in m_children)
        {
            var found = child.GetInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ----- transform --------------------------------------------------------------------

    /// <summary>Local frame: scale, then rotate, then move to <see cref="Position"/>.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(Scale) *
        Matrix3x2.CreateRotation(-Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(Position);

    /// <summary>Maps this element's local coordinates (origin at its centre) to canvas coordinates.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldCenter => Vector2.Transform(Vector2.Zero, WorldMatrix);

    /// <summary>Puts the element's centre at a canvas point, whatever its parents' transforms.</summary>
    public void SetWorldCenter(Vector2 canvasPoint)
    {
        if (Parent is null) { Position = canvasPoint; return; }
        Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
        Position = Vector2.Transform(canvasPoint, inv);
    }

    /// <summary>The canvas-space bounding box of the element's rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var h = Size / 2f;
            Span<Vector2> corners = stackalloc Vector2[4]
            {
                Vector2.Transform(new Vector2(-h.X, -h.Y), m),
                Vector2.Transform(new Vector2(h.X, -h.Y), m),
                Vector2.Transform(new Vector2(h.X, h.Y), m),
                Vector2.Transform(new Vector2(-h.X, h.Y), m),
            };
            var min = corners[0];
            var max = corners[0];
            foreach (var c in corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    // ----- copying ----------------------------------------------------------------------

    /// <summary>
    /// Copies this element (a template) with its children and components under <paramref name="parent"/>.
    /// References between parts of the template are redirected to the copy.
    /// </summary>
    public Element Instantiate(Element? parent)
    {
        var map = new CloneMap();
        var copy = CopyTree(map);
        foreach (var (_, c) in Pairs(this, copy))
            foreach (var comp in c.m_components) comp.OnCopied(map);
        copy.SetParent(parent);
        return copy;
    }

    private Element CopyTree(CloneMap map)
    {
        var copy = new Element(Name)
        {
            Position = Position, Size = Size, Rotation = Rotation, Scale = Scale, Alpha = Alpha,
            m_activeSelf = m_activeSelf,
        };
        foreach (var t in m_tags) copy.m_tags.Add(t);
        map.Add(this, copy);
        foreach (var comp in m_components)
        {
            var c = comp.CopyFor(copy);
            copy.m_components.Add(c);
            map.Add(comp, c);
        }
        foreach (var child in m_children)
        {
            var cc = child.CopyTree(map);
            cc.Parent = copy;
            copy.m_children.Add(cc);
        }
        return copy;
    }

    private static IEnumerable<(Element, Element)> Pairs(Element a, Element b)
    {
        yield return (a, b);
        for (var i = 0; i < a.m_children.Count; i++)
            foreach (var p in Pairs(a.m_children[i], b.m_children[i])) yield return p;
    }

    // ----- runtime bookkeeping ----------------------------------------------------------

    internal void SetRuntime(Runtime? runtime)
    {
        if (Runtime == runtime) return;
        var old = Runtime;
        Runtime = runtime;
        foreach (var c in m_components)
        {
            old?.Leave(c);
            runtime?.Join(c);
        }
        foreach (var child in m_children) child.SetRuntime(runtime);
    }

    internal void MakeRoot(Runtime runtime)
    {
        Runtime = runtime;
    }

    private void PropagateActiveChange(bool nowActive)
    {
        // Handlers may add components and children, or move, hide and destroy them. Components are
        // only ever appended; children are walked from a snapshot, skipping those that left. A behaviour
        // is told only when its own state changes, so one reached twice is told once.
        for (var i = 0; i < m_components.Count; i++)
            if (m_components[i] is Behaviour b)
            {
                if (nowActive) b.NotifyActivated();
                else b.NotifyDeactivated();
            }
        var children = Snapshot(m_children, out var count);
        for (var i = 0; i < count; i++)
        {
            var child = children[i];
            if (child.Parent == this && child.m_activeSelf) child.PropagateActiveChange(nowActive);
        }
        ArrayPool<Element>.Shared.Return(children, clearArray: true);
    }

    private static Element[] Snapshot(List<Element> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<Element>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    public override string ToString() => $"Element '{Name}'";
}
