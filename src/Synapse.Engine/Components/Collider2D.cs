namespace Synapse.Engine;

/// <summary>
/// A 2D trigger zone covering its element's rectangle. The runtime reports to the behaviours of
/// both elements when a moving collider starts or stops touching another one.
/// </summary>
public sealed class Collider2D : Component
{
    /// <summary>Set on elements that move (boxes); pairs of two still zones are never checked.</summary>
    public bool Moving { get; set; }
    public bool Enabled { get; set; } = true;
}
