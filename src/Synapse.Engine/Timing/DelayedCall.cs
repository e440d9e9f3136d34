namespace Synapse.Engine;

/// <summary>
/// A method to call once when its due time comes; cancelled calls are skipped. The scheduler keeps
/// those it is done with and hands them out again, so that a call asked for allocates nothing.
/// </summary>
internal sealed class DelayedCall
{
    private static readonly Action s_nothing = static () => { };

    public Behaviour Owner { get; private set; } = null!;
    public string Name { get; private set; } = "";
    public Action Method { get; private set; } = s_nothing;
    public bool Cancelled { get; set; }

    public DelayedCall Set(Behaviour owner, string name, Action method)
    {
        Owner = owner;
        Name = name;
        Method = method;
        Cancelled = false;
        return this;
    }

    /// <summary>Lets go of the owner and the method, for a call handed out again later.</summary>
    public void Clear()
    {
        Owner = null!;
        Name = "";
        Method = s_nothing;
        Cancelled = true;
    }
}
