using System.Collections;
using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// Puts new boxes on the conveyor: after a pause drawn from [min, max] seconds, a box of one of the
/// first <see cref="m_packKindsToSpawn"/> colours. The first box of a run comes after the first pause.
/// Draw order per box: the pause, then the colour.
/// </summary>
public sealed class PackSpawner : Behaviour
{
    public int m_packKindsToSpawn = 1;
    /// <summary>Canvas units per second given to new boxes.</summary>
    public float m_packSpeed = 1f;
    public float m_minSpawnDelay = 4f;
    public float m_maxSpawnDelay = 6f;
    public bool m_spawn = true;
    /// <summary>Box templates: orange, yellow, brown.</summary>
    public Pack?[] m_packs = new Pack?[BoxTraffic.Colours];
    public GameArea? m_area;

    private Routine? m_spawning;

    protected override void Awake()
    {
        m_area ??= Pack.FindArea(Owner);
    }

    protected override bool WantsUpdate => false;

    public bool IsSpawning => m_spawning is { IsFinished: false };

    /// <summary>Starts spawning; a spawner already running is stopped first, so the pace never doubles.</summary>
    public void StartPackSpawner()
    {
        StopSpawning();
        m_spawn = true;
        m_spawning = StartRoutine(Spawning());
    }

    public void StopSpawning()
    {
        m_spawn = false;
        StopRoutine(m_spawning);
        m_spawning = null;
    }

    private IEnumerator Spawning()
    {
        while (m_spawn)
        {
            yield return Wait.Seconds(World.Random.Range(m_minSpawnDelay, m_maxSpawnDelay));
            SpawnPack();
        }
    }

    public void SpawnPack()
    {
        var kinds = Math.Clamp(m_packKindsToSpawn, 1, m_packs.Length);
        var template = m_packs[World.Random.Range(0, kinds)];
        if (template is not null) Spawn(template);
    }

    /// <summary>
    /// A copy of the template under the spawner at the template's own local position, rotation and
    /// scale: the spawner's place is applied once, by being the parent.
    /// </summary>
    public Pack Spawn(Pack template)
    {
        var pack = template.Owner.Instantiate(Owner).Require<Pack>();
        pack.m_warehouse = m_area;
        pack.m_packSpeed = m_packSpeed;
        pack.m_currentSpeed = m_packSpeed;
        m_area?.Register(pack);
        return pack;
    }

    protected override void OnCopied(CloneMap map)
    {
        m_packs = map.MapArray(m_packs);
        m_area = map.Map(m_area);
    }
}
