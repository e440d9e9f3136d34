using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>The zones a box passes on its way through the warehouse, marked once each.</summary>
[Flags]
public enum BoxMarks
{
    None = 0,
    /// <summary>Touched the entrance: counted inside and put in the list of boxes to send out.</summary>
    Entered = 1,
    /// <summary>Reached the centre and stopped there once.</summary>
    Parked = 2,
    /// <summary>Chosen to leave: on its way to the exit.</summary>
    SentOut = 4,
    /// <summary>Touched the exit: no longer counted inside.</summary>
    Exited = 8,
    /// <summary>Touching the entrance now.</summary>
    OnEntrance = 16,
    /// <summary>Touching the exit now.</summary>
    OnExit = 32,
}

/// <summary>What the traffic model needs of a box on screen.</summary>
public interface ITrafficBox
{
    /// <summary>1 orange, 2 yellow, 3 brown.</summary>
    int Kind { get; }
    /// <summary>The box was removed from the screen.</summary>
    bool IsGone { get; }
    /// <summary>It stands stopped at the centre, waiting to be sent out.</summary>
    bool IsParked { get; }
    BoxMarks Marks { get; set; }
    /// <summary>Starts the box towards the exit.</summary>
    void SendOut();
}

/// <summary>What one <see cref="BoxTraffic.SendBox"/> did.</summary>
public enum SendOutcome
{
    /// <summary>No box is inside: nothing to send, nothing to retry.</summary>
    Empty,
    Sent,
    /// <summary>The exit is busy or the chosen box is still moving: try again later.</summary>
    Retry,
}

/// <summary>
/// The count of boxes inside the warehouse and the choice of the box that leaves next. A box counts
/// as inside from the moment it touches the entrance until it touches the exit. Every zone changes a
/// box's count once, however often the box is seen touching it. The touch counters count boxes,
/// not reports: a hidden box is told of no contact ending, and shown again it is told of the same
/// contact beginning, which must not count it as a second box on the entrance.
/// </summary>
public sealed class BoxTraffic
{
    public const int Colours = 3;

    /// <summary>Boxes of each colour inside now (index = colour − 1).</summary>
    public readonly int[] m_numberOfPacks = new int[Colours];
    /// <summary>Boxes inside that were not yet sent out; the last entry is the next candidate.</summary>
    public readonly List<ITrafficBox> m_packs = new();
    public int m_packsOnEntry;
    public int m_packsOnExit;
    /// <summary>A box is on its way out, or the traffic is stopped.</summary>
    public bool m_exitBlocked;
    /// <summary>Boxes sent out that have not yet touched the exit.</summary>
    public int m_packsLeaving;

    /// <summary>No box is crossing the entrance or the exit, so every box is clearly inside or outside.</summary>
    public bool IsClear => m_packsOnEntry == 0 && m_packsOnExit == 0;

    public int CountOf(int colourIndex) => m_numberOfPacks[colourIndex];

    /// <summary>A box touches the entrance. Returns true when it was counted in now.</summary>
    public bool EnterEntrance(ITrafficBox box)
    {
        if (Mark(box, BoxMarks.OnEntrance)) m_packsOnEntry++;
        if (!Mark(box, BoxMarks.Entered)) return false;
        m_packs.Add(box);
        m_numberOfPacks[box.Kind - 1]++;
        return true;
    }

    public void LeaveEntrance(ITrafficBox box)
    {
        if (Unmark(box, BoxMarks.OnEntrance)) m_packsOnEntry--;
    }

    /// <summary>A box reaches the centre. Returns true the first time, when it is to stop there.</summary>
    public bool ReachCentre(ITrafficBox box) =>
        (box.Marks & BoxMarks.SentOut) == 0 && Mark(box, BoxMarks.Parked);

    /// <summary>A box touches the exit. Returns true when it was counted out now.</summary>
    public bool EnterExit(ITrafficBox box)
    {
        m_exitBlocked = true;
        if (Mark(box, BoxMarks.OnExit)) m_packsOnExit++;
        if (!Mark(box, BoxMarks.Exited)) return false;
        if ((box.Marks & BoxMarks.Entered) == 0) return false;
        m_numberOfPacks[box.Kind - 1]--;
        if ((box.Marks & BoxMarks.SentOut) != 0) m_packsLeaving = Math.Max(0, m_packsLeaving - 1);
        // Only a box sent out should get here; one that did anyway must not be sent again.
        m_packs.Remove(box);
        return true;
    }

    public void LeaveExit(ITrafficBox box)
    {
        if (Unmark(box, BoxMarks.OnExit)) m_packsOnExit--;
        m_exitBlocked = m_packsOnExit > 0 || m_packsLeaving > 0;
    }

    /// <summary>A box is removed from the screen: it touches nothing any more and is never sent.</summary>
    public void Forget(ITrafficBox box)
    {
        if (Unmark(box, BoxMarks.OnEntrance)) m_packsOnEntry--;
        if (Unmark(box, BoxMarks.OnExit)) m_packsOnExit--;
        if ((box.Marks & (BoxMarks.SentOut | BoxMarks.Exited)) == BoxMarks.SentOut)
            m_packsLeaving = Math.Max(0, m_packsLeaving - 1);
        m_packs.Remove(box);
    }

    /// <summary>
    /// Sends one box out: with more than one box inside the last entry is first swapped with an
    /// earlier one (an index drawn from [0, count − 1)), so the last entry always changes; then it is
    /// sent when it stands at the centre and the exit is free. Boxes removed from the screen are
    /// dropped from the list first.
    /// </summary>
    public SendOutcome SendBox(IRandomSource random)
    {
        m_packs.RemoveAll(static b => b.IsGone);
        if (m_packs.Count == 0) return SendOutcome.Empty;
        if (m_packs.Count > 1) ShuffleList(random);
        var last = m_packs[^1];
        if (!last.IsParked || m_exitBlocked) return SendOutcome.Retry;
        m_exitBlocked = true;
        m_packs.RemoveAt(m_packs.Count - 1);
        Mark(last, BoxMarks.SentOut);
        m_packsLeaving++;
        last.SendOut();
        return SendOutcome.Sent;
    }

    /// <summary>Swaps the last entry with the entry at an index drawn from [0, count − 1).</summary>
    public void ShuffleList(IRandomSource random)
    {
        var lastIndex = m_packs.Count - 1;
        var j = random.Range(0, lastIndex);
        (m_packs[j], m_packs[lastIndex]) = (m_packs[lastIndex], m_packs[j]);
    }

    /// <summary>The traffic stops: nothing may leave until it resumes.</summary>
    public void StopMove() => m_exitBlocked = true;

    /// <summary>The traffic resumes: the exit is free again unless a box is on it or on its way to it.</summary>
    public void Resume()
    {
        if (m_packsOnExit == 0 && m_packsLeaving == 0) m_exitBlocked = false;
    }

    private static bool Unmark(ITrafficBox box, BoxMarks mark)
    {
        if ((box.Marks & mark) == 0) return false;
        box.Marks &= ~mark;
        return true;
    }

    private static bool Mark(ITrafficBox box, BoxMarks mark)
    {
        if ((box.Marks & mark) != 0) return false;
        box.Marks |= mark;
        return true;
    }
}
