namespace Synapse.Engine;

/// <summary>
/// Configured actions: operations attached to an object when its screen is built and run in order
/// when its event happens. An action bound to a target object follows the target when a template
/// is copied, so a copied button calls its own copy of the board.
/// </summary>
public sealed class ActionList
{
    private List<Binding> m_bindings = new();

    public int Count => m_bindings.Count;

    /// <summary>Adds an action with no target to remap (it calls the same thing in every copy).</summary>
    public ActionList Add(Action action)
    {
        m_bindings.Add(new Binding(null, _ => action()));
        return this;
    }

    /// <summary>Adds an action on a target element or component; copies of a template call their own copy of the target.</summary>
    public ActionList Add<T>(T target, Action<T> action) where T : class
    {
        m_bindings.Add(new Binding(target, o => action((T)o!)));
        return this;
    }

    // A new list, so a run in progress keeps the one it started with.
    public void Clear() => m_bindings = new List<Binding>();

    /// <summary>Runs every action in the order they were added.</summary>
    public void Invoke()
    {
        // An action may change the list (a button rewired by its own click); run the list as it stood:
        // additions come after the captured count, and Clear swaps in a new list.
        var bindings = m_bindings;
        var count = bindings.Count;
        for (var i = 0; i < count; i++)
        {
            var b = bindings[i];
            b.Run(b.Target);
        }
    }

    /// <summary>For components that hold configured actions: the copy's own list, its targets remapped.</summary>
    public ActionList CopyWith(CloneMap map)
    {
        var copy = new ActionList();
        copy.m_bindings = m_bindings.ConvertAll(b => b with { Target = map.Map(b.Target) });
        return copy;
    }

    private sealed record Binding(object? Target, Action<object?> Run);
}
