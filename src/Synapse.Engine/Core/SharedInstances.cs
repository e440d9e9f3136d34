namespace Synapse.Engine;

/// <summary>
/// The process-wide objects of one runtime, one per type. The first to register stays;
/// a later one of the same type is told it is a duplicate.
/// </summary>
public sealed class SharedInstances
{
    private readonly Dictionary<Type, object> m_instances = new();

    /// <summary>Registers <paramref name="instance"/> unless one of its type exists; returns false for a duplicate.</summary>
    public bool TryRegister<T>(T instance) where T : class
    {
        if (m_instances.TryGetValue(typeof(T), out var existing) && existing is Component { IsAttached: true } c && !c.Owner.IsDestroyed)
            return ReferenceEquals(existing, instance);
        if (m_instances.TryGetValue(typeof(T), out existing) && existing is not Component)
            return ReferenceEquals(existing, instance);
        m_instances[typeof(T)] = instance;
        return true;
    }

    public T? Get<T>() where T : class => m_instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No shared {typeof(T).Name} exists yet.");

    public void Remove<T>(T instance) where T : class
    {
        if (m_instances.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) m_instances.Remove(typeof(T));
    }
}
