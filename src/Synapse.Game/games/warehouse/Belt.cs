using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The conveyor's moving stripes. They travel at the boxes' speed in canvas units per second and
/// stand still while the element's animation flag "IsPause" is set.
/// </summary>
public sealed class Belt : Behaviour
{
    public float m_speed = WarehouseLayout.BoxSpeed;
    public float m_spacing = WarehouseLayout.StripeSpacing;
    public List<Element> m_stripes = new();

    private Animator? m_animator;
    private float m_offset;

    protected override void Awake() => m_animator = Owner.Get<Animator>();

    public bool IsPaused => m_animator?.GetBool(GameArea.PauseFlag) == true;

    protected override void Start() => PlaceStripes();

    protected override bool WantsUpdate => !IsPaused;

    protected override void Update(float deltaTime)
    {
        if (IsPaused) return;
        m_offset = (m_offset + m_speed * deltaTime) % m_spacing;
        PlaceStripes();
    }

    private void PlaceStripes()
    {
        // Stripes fill the belt's width one spacing apart; the offset stays below one spacing, so the
        // last stripe wraps round to the left edge and the pattern never shows a gap.
        var left = -Owner.Size.X / 2f;
        var span = m_stripes.Count * m_spacing;
        for (var i = 0; i < m_stripes.Count; i++)
        {
            var x = (i * m_spacing + m_offset) % span;
            m_stripes[i].Position = new Vector2(left + x + m_spacing / 2f, 0f);
        }
    }

    protected override void OnCopied(CloneMap map) => m_stripes = map.MapList(m_stripes);
}
