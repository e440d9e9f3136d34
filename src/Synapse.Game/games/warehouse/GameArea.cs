using System.Collections;
using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>What the game area asks of the Warehouse controller.</summary>
public interface IGameAreaHost
{
    /// <summary>The tutorial step shown, or −1 outside the tutorial.</summary>
    int TutorialStep { get; }
    bool IsTutorial { get; }
    /// <summary>The question timer found a moment when every box is clearly inside or outside.</summary>
    void DisplayQuestion();
    /// <summary>A box was counted in or out.</summary>
    void UpdateCurrentBoxes();
    void NextTutorialStep(bool playSound);
    void PackSpawned(Pack pack);
    /// <summary>A box reached the end of the conveyor and is about to be removed.</summary>
    void PackRemoved(Pack pack);
}

/// <summary>
/// One game area: conveyor, warehouse, zones and spawner, created for each run and for the
/// tutorial. It holds the count of boxes inside, sends boxes out, stops and resumes the traffic and
/// runs the question timer. Everything it counts lives and dies with it, so a new area always
/// starts from zero, and its delayed calls and routines end when it is removed.
/// </summary>
public sealed class GameArea : Behaviour
{
    public const string EntranceTag = "StartOfHidingBox";
    public const string CentreTag = "CenterOfHidingBox";
    public const string ExitTag = "EndOfHidingBox";
    public const string EndOfBoardTag = "EndOfBoard";
    public const string MovementTag = "Movement";
    public const string PauseFlag = "IsPause";
    public const string ElementTag = "WarehouseGameElem";

    public BoxTraffic m_traffic = new();
    public PackSpawner? m_spawner;
    public IGameAreaHost? m_host;

    public float m_minSendDelay = 2f;
    public float m_maxSendDelay = 7f;
    public float m_minAskDelay = 7f;
    public float m_maxAskDelay = 15f;

    public bool m_isQuestion;
    public bool m_tryToAsk;
    public bool m_isPause;

    /// <summary>Every box on the conveyor now; a removed box leaves the list.</summary>
    public List<Pack> m_allPacks = new();
    /// <summary>The conveyor animations collected when the traffic was last stopped.</summary>
    public List<Element> m_animators = new();

    private Routine? m_asking;

    /// <summary>Seconds between two looks of the question timer while it waits for a clear moment.</summary>
    public const float AskRetrySeconds = 1f;
    /// <summary>After a pause the timer waits this long, then one more look interval, before it looks again.</summary>
    public const float AfterPauseSeconds = 2f;

    protected override void Awake()
    {
        m_spawner ??= Owner.GetInChildren<PackSpawner>();
        if (m_spawner is not null) m_spawner.m_area = this;
    }

    protected override bool WantsUpdate => false;

    public int[] m_numberOfPacks => m_traffic.m_numberOfPacks;

    protected override void OnCopied(CloneMap map)
    {
        // Every area counts for itself, from zero.
        m_spawner = map.Map(m_spawner);
        m_traffic = new BoxTraffic();
        m_allPacks = new List<Pack>();
        m_animators = new List<Element>();
        m_asking = null;
        m_sendBox = null;
        m_entrance = null;
        m_exit = null;
    }
    public bool IsAsking => m_asking is { IsFinished: false };

    /// <summary>Takes the pace of a level row: colours, spawn pause, send wait, question wait.</summary>
    public void ApplyPace(LevelRow row)
    {
        m_minSendDelay = row.MinSendDelay;
        m_maxSendDelay = row.MaxSendDelay;
        m_minAskDelay = row.MinAskDelay;
        m_maxAskDelay = row.MaxAskDelay;
        if (m_spawner is null) return;
        m_spawner.m_packKindsToSpawn = row.Colours;
        m_spawner.m_minSpawnDelay = row.MinSpawnDelay;
        m_spawner.m_maxSpawnDelay = row.MaxSpawnDelay;
    }

    // ----- boxes and zones --------------------------------------------------------------

    internal void Register(Pack pack)
    {
        pack.m_warehouse = this;
        m_allPacks.Add(pack);
        m_host?.PackSpawned(pack);
    }

    internal void Forget(Pack pack)
    {
        m_allPacks.Remove(pack);
        m_traffic.Forget(pack);
    }

    internal void PackEntered(Pack pack, Element zone)
    {
        if (zone.HasTag(EntranceTag))
        {
            if (m_traffic.EnterEntrance(pack)) m_host?.UpdateCurrentBoxes();
        }
        else if (zone.HasTag(CentreTag))
        {
            if (!m_traffic.ReachCentre(pack)) return;
            pack.Park();
            if (WarehouseTutorial.KeepsBoxesInside(m_host?.TutorialStep ?? -1))
            {
                if (m_traffic.CountOf(pack.Kind - 1) == WarehouseTutorial.BoxesToMoveOn) m_host!.NextTutorialStep(false);
            }
            else pack.Invoke(nameof(Pack.SendBoxFromWarehouse), pack.SendFromWarehouse, SendDelay());
        }
        else if (zone.HasTag(ExitTag))
        {
            pack.m_isInside = false;
            if (m_traffic.EnterExit(pack)) m_host?.UpdateCurrentBoxes();
        }
        else if (zone.HasTag(EndOfBoardTag))
        {
            if (m_host is { } host && WarehouseTutorial.MovesOnWhenABoxLeaves(host.TutorialStep)) host.NextTutorialStep(false);
            m_host?.PackRemoved(pack);
            pack.Owner.Destroy();
        }
    }

    internal void PackLeft(Pack pack, Element zone)
    {
        if (zone.HasTag(EntranceTag)) m_traffic.LeaveEntrance(pack);
        else if (zone.HasTag(ExitTag)) m_traffic.LeaveExit(pack);
    }

    private float SendDelay() => World.Random.Range(m_minSendDelay, m_maxSendDelay);

    /// <summary>Sends one box out, or tries again after a send wait while boxes are inside.</summary>
    public void SendBox()
    {
        if (m_traffic.SendBox(World.Random) == SendOutcome.Retry) Invoke(nameof(SendBox), m_sendBox ??= SendBox, SendDelay());
    }

    // Made once: a send tried again allocates nothing.
    private Action? m_sendBox;

    // ----- stopping and resuming --------------------------------------------------------

    /// <summary>Everything stands still: no spawning, no box moves, no box leaves, the belts stop.</summary>
    public void StopMove()
    {
        m_traffic.StopMove();
        m_spawner?.StopSpawning();
        foreach (var pack in m_allPacks) pack.m_currentSpeed = 0f;
        m_animators.Clear();
        Owner.FindChildrenWithTag(MovementTag, m_animators);
        foreach (var belt in m_animators) belt.Get<Animator>()?.SetBool(PauseFlag, true);
    }

    /// <summary>
    /// The traffic goes on where it stopped, unless a question is open. Boxes parked at the centre
    /// stay until they are sent out; every other box moves on, a box already on its way out included.
    /// </summary>
    public void Resume()
    {
        if (m_isQuestion) return;
        m_isPause = false;
        m_traffic.Resume();
        foreach (var pack in m_allPacks)
            if (!pack.m_isInside) pack.m_currentSpeed = pack.m_packSpeed;
        foreach (var belt in m_animators)
            if (!belt.IsDestroyed) belt.Get<Animator>()?.SetBool(PauseFlag, false);
        if (m_host is { IsTutorial: false }) m_spawner?.StartPackSpawner();
    }

    /// <summary>The pause control: true stops everything; false does nothing (resuming is <see cref="Resume"/>).</summary>
    public void Pause(bool isPause)
    {
        if (!isPause) return;
        m_isPause = true;
        StopMove();
    }

    // ----- questions --------------------------------------------------------------------

    private Element? m_entrance;
    private Element? m_exit;

    /// <summary>
    /// Whether a box overlaps the entrance or the exit where it stands now. The timer looks after the
    /// boxes moved in this frame but before the frame's contacts are reported, so the counters alone
    /// can miss a box that has just reached a gate.
    /// </summary>
    private bool AnyBoxOnAGate()
    {
        m_entrance ??= FindZone(EntranceTag);
        m_exit ??= FindZone(ExitTag);
        var entrance = m_entrance?.WorldBounds;
        var exit = m_exit?.WorldBounds;
        foreach (var pack in m_allPacks)
        {
            var bounds = pack.Owner.WorldBounds;
            if (entrance is { } e && bounds.Overlaps(e)) return true;
            if (exit is { } x && bounds.Overlaps(x)) return true;
        }
        return false;
    }

    private Element? FindZone(string tag)
    {
        foreach (var child in Owner.Children)
            if (child.HasTag(tag)) return child;
        return null;
    }

    /// <summary>Starts the question timer; one already running is stopped first.</summary>
    public void StartQuestionTimer()
    {
        StopQuestionTimer();
        m_tryToAsk = true;
        m_asking = StartRoutine(AskQuestion());
    }

    public void StopQuestionTimer()
    {
        m_tryToAsk = false;
        StopRoutine(m_asking);
        m_asking = null;
    }

    /// <summary>Opens a question now, as the timer does: ends the timer, stops the traffic and asks the host to show it.</summary>
    public void OpenQuestion()
    {
        m_isQuestion = true;
        StopQuestionTimer();
        StopMove();
        m_host?.DisplayQuestion();
    }

    /// <summary>
    /// Waits a question wait, then looks once a second for a moment when no box touches the entrance
    /// or the exit and asks then. While paused it never asks; once the pause is over it waits three
    /// seconds before it looks again.
    /// </summary>
    private IEnumerator AskQuestion()
    {
        yield return Wait.Seconds(World.Random.Range(m_minAskDelay, m_maxAskDelay));
        while (true)
        {
            if (!m_tryToAsk) yield break;
            if (!m_isPause)
            {
                if (m_traffic.IsClear && !AnyBoxOnAGate()) OpenQuestion();
                if (!m_isPause)
                {
                    yield return Wait.Seconds(AskRetrySeconds);
                    continue;
                }
            }
            while (m_isPause) yield return Wait.Seconds(AskRetrySeconds);
            yield return Wait.Seconds(AfterPauseSeconds);
            yield return Wait.Seconds(AskRetrySeconds);
        }
    }
}
