namespace Synapse.Engine;

/// <summary>
/// A piece of state or behaviour attached to one element. Components are copied with their element:
/// the copy starts as a member-wise clone, then <see cref="OnCopied"/> remaps references and
/// gives the copy its own collections.
/// </summary>
public abstract class Component
{
    private Element? m_owner;

    /// <summary>The element this component is attached to.</summary>
    public Element Owner => m_owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an element.");

    public bool IsAttached => m_owner is not null;

    /// <summary>The runtime the owner lives in; null for templates that were never placed.</summary>
    public Runtime? Runtime => m_owner?.Runtime;

    internal void Attach(Element owner) => m_owner = owner;

    internal Component CopyFor(Element newOwner)
    {
        var copy = (Component)MemberwiseClone();
        copy.m_owner = newOwner;
        copy.ResetRuntimeState();
        return copy;
    }

    /// <summary>Called on the copy after the whole template was copied.</summary>
    protected internal virtual void OnCopied(CloneMap map) { }

    /// <summary>Clears state that belongs to one live instance (scheduled work, started flags).</summary>
    private protected virtual void ResetRuntimeState() { }
}
