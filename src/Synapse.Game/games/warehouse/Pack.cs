using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// One box on the conveyor. It moves along its own x axis by its speed in canvas units per second,
/// so its motion does not depend on the frame rate, and tells the game area which zones it touches.
/// </summary>
public sealed class Pack : Behaviour, ITrafficBox
{
    /// <summary>Canvas units per second now; 0 while stopped.</summary>
    public float m_currentSpeed = 1f;
    /// <summary>The speed it moves at whenever it moves; given by the spawner.</summary>
    public float m_packSpeed = 1f;
    /// <summary>1 orange, 2 yellow, 3 brown.</summary>
    public int m_kindOfPack = 1;
    /// <summary>It stands stopped at the centre, waiting to be sent out.</summary>
    public bool m_isInside;
    public GameArea? m_warehouse;

    public int Kind => m_kindOfPack;
    public bool IsGone => !IsAttached || Owner.IsDestroyed;
    public bool IsParked => m_isInside && m_currentSpeed == 0f;
    public BoxMarks Marks { get; set; }

    protected override void Awake()
    {
        m_warehouse ??= FindArea(Owner);
    }

    protected override bool WantsUpdate => m_currentSpeed != 0f;

    protected override void Update(float deltaTime)
    {
        var radians = -Owner.Rotation * MathF.PI / 180f;
        var step = deltaTime * m_currentSpeed;
        Owner.Position += new System.Numerics.Vector2(MathF.Cos(radians) * step, MathF.Sin(radians) * step);
    }

    protected override void OnTriggerEnter(Collider2D own, Collider2D other) => m_warehouse?.PackEntered(this, other.Owner);

    protected override void OnTriggerExit(Collider2D own, Collider2D other) => m_warehouse?.PackLeft(this, other.Owner);

    /// <summary>Stops at the centre of the warehouse.</summary>
    public void Park()
    {
        m_isInside = true;
        m_currentSpeed = 0f;
    }

    /// <summary>Leaves the centre for the exit; no longer parked, so a resumed traffic moves it on.</summary>
    public void SendOut()
    {
        m_isInside = false;
        m_currentSpeed = m_packSpeed;
    }

    public void SendBoxFromWarehouse() => m_warehouse?.SendBox();

    /// <summary><see cref="SendBoxFromWarehouse"/> as a delegate made once, so that a box parking allocates nothing.</summary>
    internal Action SendFromWarehouse => m_sendFromWarehouse ??= SendBoxFromWarehouse;

    private Action? m_sendFromWarehouse;

    protected override void OnDestroy() => m_warehouse?.Forget(this);

    protected override void OnCopied(CloneMap map)
    {
        m_warehouse = map.Map(m_warehouse);
        Marks = BoxMarks.None;
        // The original's delegate calls the original.
        m_sendFromWarehouse = null;
    }

    internal static GameArea? FindArea(Element from)
    {
        for (var e = from.Parent; e is not null; e = e.Parent)
            if (e.Get<GameArea>() is { } area) return area;
        return null;
    }
}
