namespace Synapse.Engine;

/// <summary>A method to call once when its due time comes; cancelled calls are skipped.</summary>
internal sealed class DelayedCall(Behaviour owner, string name, Action method)
{
    public Behaviour Owner { get; } = owner;
    public string Name { get; } = name;
    public Action Method { get; } = method;
    public bool Cancelled { get; set; }
}
