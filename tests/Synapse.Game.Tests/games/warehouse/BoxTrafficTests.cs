/*
 * Plays the life of a box against BoxTraffic by hand, with FakeBox objects and no engine or clock.
 * A box goes through EnterEntrance, LeaveEntrance and ReachCentre, is picked by SendBox, then
 * passes EnterExit and LeaveExit; Parked runs the first three for tests that need waiting boxes.
 * The asserts read the shared state behind those calls: the count per kind, the waiting order in
 * m_packs, the boxes at each gate and whether the exit is blocked. DrawLog scripts the random
 * index, so which box leaves is known and the draws themselves can be checked.
 */
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

public class BoxTrafficTests
{
    /// <summary>Boxes that went in through the entrance, in order, and stopped at the centre.</summary>
    private static (BoxTraffic Traffic, FakeBox[] Boxes) Parked(params int[] kinds)
    {
        var traffic = new BoxTraffic();
        var boxes = kinds.Select((k, i) => new FakeBox(k, "B" + i)).ToArray();
        foreach (var box in boxes)
        {
            traffic.EnterEntrance(box);
            traffic.LeaveEntrance(box);
            Assert.True(traffic.ReachCentre(box));
            // The fake clears this flag in SendOut but does not set it itself, so the helper parks
            // the box once ReachCentre has accepted it.
            box.IsParked = true;
        }
        return (traffic, boxes);
    }

    [Fact]
    public void A_box_counts_from_touching_the_entrance_until_touching_the_exit()
    {
        var traffic = new BoxTraffic();
        var box = new FakeBox(2, "yellow");

        Assert.True(traffic.EnterEntrance(box));
        // Kinds count from 1 and the array from 0, so a box of kind 2 shows up at index 1.
        Assert.Equal([0, 1, 0], traffic.m_numberOfPacks);
        Assert.False(traffic.IsClear);
        traffic.LeaveEntrance(box);
        // Clear means that no box touches a gate, not that the warehouse is empty: the count is
        // still 1 here.
        Assert.True(traffic.IsClear);
        Assert.Equal([0, 1, 0], traffic.m_numberOfPacks);

        Assert.True(traffic.EnterExit(box));
        Assert.Equal([0, 0, 0], traffic.m_numberOfPacks);
        Assert.True(traffic.m_exitBlocked);
        traffic.LeaveExit(box);
        Assert.False(traffic.m_exitBlocked);
        Assert.True(traffic.IsClear);
    }

    [Fact]
    public void A_box_seen_again_at_a_zone_is_counted_once_and_touches_it_once()
    {
        var traffic = new BoxTraffic();
        var box = new FakeBox(1, "orange");

        // A box hidden while it touches a zone hears of no contact ending; shown again, it hears of
        // the same contact beginning.
        traffic.EnterEntrance(box);
        Assert.False(traffic.EnterEntrance(box));
        Assert.Equal(1, traffic.m_packsOnEntry);
        traffic.LeaveEntrance(box);
        // The repeated leave must be ignored; counted twice it would take m_packsOnEntry to -1.
        traffic.LeaveEntrance(box);
        Assert.Equal(0, traffic.m_packsOnEntry);
        Assert.True(traffic.ReachCentre(box));
        Assert.False(traffic.ReachCentre(box));

        traffic.EnterExit(box);
        Assert.False(traffic.EnterExit(box));
        Assert.Equal(1, traffic.m_packsOnExit);
        traffic.LeaveExit(box);

        Assert.Equal([0, 0, 0], traffic.m_numberOfPacks);
        Assert.Empty(traffic.m_packs);
        Assert.True(traffic.IsClear);
        Assert.False(traffic.m_exitBlocked);
    }

    [Fact]
    public void A_box_removed_while_it_touches_a_gate_no_longer_blocks_questions_or_the_exit()
    {
        var (traffic, boxes) = Parked(1, 3);
        // With two boxes the draw is over [0,1), so the scripted 0 is the one possible index and
        // the first box, B0, is sent.
        traffic.SendBox(new DrawLog(1, 0));
        var leaving = boxes.Single(b => b.WasSent);
        traffic.EnterExit(leaving);
        var arriving = new FakeBox(2, "new");
        traffic.EnterEntrance(arriving);

        // Neither box will report the end of its contact now, so Forget has to take back what
        // EnterExit and EnterEntrance recorded.
        traffic.Forget(leaving);
        traffic.Forget(arriving);
        traffic.Resume();

        Assert.True(traffic.IsClear);
        Assert.False(traffic.m_exitBlocked);
        Assert.Equal(0, traffic.m_packsLeaving);
    }

    [Fact]
    public void A_single_box_is_sent_without_a_draw_once_it_is_parked_and_the_exit_is_free()
    {
        var traffic = new BoxTraffic();
        var box = new FakeBox(1, "orange");
        traffic.EnterEntrance(box);
        var random = new DrawLog();

        // The box is already counted but has not reached the centre, so SendBox asks to be called
        // again instead of reporting Empty.
        Assert.Equal(SendOutcome.Retry, traffic.SendBox(random));
        traffic.ReachCentre(box);
        box.IsParked = true;
        traffic.StopMove();
        // The box is parked now, yet StopMove keeps the exit blocked, so the answer is still Retry
        // until Resume.
        Assert.Equal(SendOutcome.Retry, traffic.SendBox(random));
        traffic.Resume();
        Assert.Equal(SendOutcome.Sent, traffic.SendBox(random));

        Assert.True(box.WasSent);
        Assert.Empty(traffic.m_packs);
        Assert.True(traffic.m_exitBlocked);
        Assert.Empty(random.Draws);
        Assert.Equal(SendOutcome.Empty, traffic.SendBox(random));
    }

    /// <summary>
    /// Traced for 3 boxes and index 0: the order B0 B1 B2 becomes B2 B1 B0 by swapping the last
    /// entry with the drawn one, then the last, B0, is sent and B2 B1 stays.
    /// </summary>
    [Theory]
    // boxes inside, scripted index, the box sent, the order left behind
    [InlineData(2, 0, "B0", "B1")]
    [InlineData(3, 0, "B0", "B2 B1")]
    [InlineData(3, 1, "B1", "B0 B2")]
    [InlineData(4, 2, "B2", "B0 B1 B3")]
    public void With_several_boxes_inside_the_last_entry_is_swapped_with_a_drawn_earlier_one_and_sent(
        int count, int index, string sent, string left)
    {
        var (traffic, boxes) = Parked(Enumerable.Repeat(1, count).ToArray());
        var random = new DrawLog(1, index);

        Assert.Equal(SendOutcome.Sent, traffic.SendBox(random));

        // The upper bound is exclusive, so the last entry, at index count - 1, cannot be drawn:
        // with several boxes waiting, the latest arrival is not the next to leave.
        Assert.Equal([$"int[0,{count - 1})={index}"], random.Draws);
        Assert.Equal(sent, boxes.Single(b => b.WasSent).Name);
        Assert.Equal(left, string.Join(" ", traffic.m_packs));
    }

    [Fact]
    public void Boxes_leave_one_at_a_time_even_when_the_traffic_resumes_before_the_first_reaches_the_exit()
    {
        var (traffic, boxes) = Parked(1, 1);
        var random = new DrawLog(1, 0, 0, 0);
        Assert.Equal(SendOutcome.Sent, traffic.SendBox(random));

        // A question stops the traffic while B0 is on its way out, and the player answers.
        traffic.StopMove();
        traffic.Resume();

        // Resume lifts the stop but not the block held by B0, which lasts until B0 has left the
        // exit zone.
        Assert.True(traffic.m_exitBlocked);
        Assert.Equal(SendOutcome.Retry, traffic.SendBox(random));
        traffic.EnterExit(boxes[0]);
        traffic.LeaveExit(boxes[0]);
        Assert.False(traffic.m_exitBlocked);
        Assert.Equal(SendOutcome.Sent, traffic.SendBox(random));
        Assert.True(boxes[1].WasSent);
    }

    [Fact]
    public void Boxes_removed_from_the_screen_are_never_drawn_or_sent()
    {
        var (traffic, boxes) = Parked(1, 2, 3);
        // The boxes are marked gone without a call to Forget, so SendBox itself must drop them;
        // that leaves B1 alone, which is why no index is drawn.
        boxes[0].IsGone = true;
        boxes[2].IsGone = true;
        var random = new DrawLog();

        Assert.Equal(SendOutcome.Sent, traffic.SendBox(random));

        Assert.True(boxes[1].WasSent);
        Assert.False(boxes[0].WasSent || boxes[2].WasSent);
        Assert.Empty(random.Draws);
        Assert.Empty(traffic.m_packs);
    }
}
