/*
 * Plays a NumbersTab board through simulated taps, right clicks, keys and clock steps, then checks
 * the model (cell, numbers) against what the screen shows (tint, ring, edge marks, position). The
 * tests open their own stage with a fixed seed, so the panels and the solution they read are
 * repeatable. A first tap picks a panel up and a further tap on it turns it, so a turn often takes
 * two taps here. Settle lets motion finish before exact positions or numbers are compared, while
 * Frames and Advance stop midway when the state in between is what matters.
 */
using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>The board on the screen: taps, turns, the tray, the edge highlights and the keys.</summary>
public class PanelBoardTests
{
    /// <summary>A first board (2 x 2, cells 0 and 3 frozen) with its two loose panels.</summary>
    private static (NumbersTabStage Screen, int A, int B) FirstBoard(int seed = 2)
    {
        // The seed picks the board; the edge tests pass 9 in place of the default 2.
        var screen = NumbersTabStage.Open(seed).StartRun(0);
        // The order of this list matters: the key test relies on A being picked up before B.
        var loose = screen.Loose();
        return (screen, loose[0], loose[1]);
    }

    /// <summary>
    /// The marks come in enum order, the same values that index m_borders.
    /// </summary>
    private static EdgeMark[] ShownEdges(SmallPanel panel) => [.. Enum.GetValues<PanelBorders>().Select(panel.ShownBorder)];

    [Fact]
    public void A_tap_picks_a_panel_up_and_shows_it_by_ring_and_lift_besides_its_tint()
    {
        var (screen, a, b) = FirstBoard();
        var panel = screen.Panel(a);

        // Ten frames let the pose move away from rest without waiting for the animation to end.
        screen.TapPanel(a).Frames(10);

        Assert.True(panel.m_isSelected);
        Assert.Equal(panel.m_panelSelectedColor, panel.m_button!.Color);
        Assert.True(panel.m_selectedRing!.ActiveSelf);
        var pose = panel.Owner.Require<Animator>().Pose;
        // Y grows downwards, so a negative offset means the panel is lifted.
        Assert.True(pose.Scale > 1f && pose.Offset.Y < 0f);

        // Only one panel is held at a time: picking B up must clear the ring and the tint of A.
        screen.TapPanel(b);

        Assert.False(panel.m_isSelected);
        Assert.False(panel.m_selectedRing.ActiveSelf);
        Assert.Equal(panel.m_panelNormalColor, panel.m_button.Color);
        Assert.True(screen.Panel(b).m_isSelected);
    }

    [Fact]
    public void A_frozen_panel_shows_a_lock_and_ignores_taps_and_a_taken_cell_ignores_a_move()
    {
        var (screen, a, _) = FirstBoard();
        // Panel 0 is frozen and lies in cell 0, as the last assertion confirms.
        var frozen = screen.Panel(0);
        Assert.True(frozen.m_frozenMark!.ActiveSelf);
        Assert.Equal(frozen.m_freezedTextColor, frozen.m_texts[0].Color);
        var before = screen.Shown(0);

        // Two taps are needed, because the first tap on a loose panel only picks it up and would
        // leave the numbers alone anyway.
        screen.TapPanel(0).Settle().TapPanel(0).Settle();

        Assert.False(frozen.m_isSelected);
        Assert.Equal(before, screen.Shown(0));
        // A taken cell lies under its panel: the tap is given to the cell itself.
        screen.TapPanel(a);
        screen.Board.OnCellTap(0);
        screen.Settle();
        // The panel held must stay in the tray, and the frozen one must keep its cell in the
        // model.
        Assert.False(screen.Panel(a).Model.IsOnBoard);
        Assert.Same(frozen.Model, screen.Board.Model.m_board[0].gameObj);
    }

    [Fact]
    public void A_cell_tap_with_no_panel_picked_up_does_nothing()
    {
        var (screen, a, b) = FirstBoard();

        // Cells 1 and 2 are the two free ones, so nothing but the missing pick-up can stop a
        // placement.
        screen.TapCell(1).TapCell(2).Settle();

        Assert.False(screen.Panel(a).Model.IsOnBoard);
        Assert.False(screen.Panel(b).Model.IsOnBoard);
        Assert.True(screen.Board.Model.isFieldAvailable(1));
    }

    [Fact]
    public void A_placed_panel_glides_onto_its_cell_and_stays_picked_up()
    {
        var (screen, a, _) = FirstBoard();

        // Without Settle the panel would still be gliding and the exact position check would fail.
        screen.TapPanel(a).TapCell(1).Settle();

        var panel = screen.Panel(a);
        Assert.Equal(screen.Get(NumbersTabStage.CellName(1)).Position, panel.Owner.Position);
        Assert.True(panel.m_isSelected);
        // The panel, not the cell below it, must take a tap at its centre, or it could not be
        // turned on the board.
        Assert.Same(panel.Owner, screen.Runtime.HitTest(panel.Owner.WorldCenter));
    }

    [Fact]
    public void After_a_turn_the_numbers_stand_upright_in_their_new_corners()
    {
        var (screen, a, _) = FirstBoard();
        var panel = screen.Panel(a);
        var before = screen.Shown(a);

        // The second tap starts the turn, and three frames later the body is still on its way
        // round.
        screen.TapPanel(a).TapPanel(a).Frames(3);

        Assert.NotEqual(0f, panel.m_body!.Rotation);
        // The highlights do not turn with the body: the top one stays on top.
        foreach (var border in panel.m_borders) Assert.False(border.IsDescendantOf(panel.m_body));
        // Measured from the panel's centre: above it (negative Y) and less than a unit to the
        // side. A highlight turning with the body would swing sideways.
        var top = panel.m_borders[(int)PanelBorders.Top].WorldCenter - panel.Owner.WorldCenter;
        Assert.True(top.Y < 0 && MathF.Abs(top.X) < 1f);
        screen.Settle();
        // The body ends at rotation 0 with the numbers moved on instead, which keeps them upright.
        Assert.Equal(0f, panel.m_body.Rotation);
        // One turn moves the numbers on by one place, the last coming first: 1, 2, 3, 4 becomes 4,
        // 1, 2, 3.
        Assert.Equal([before[3], before[0], before[1], before[2]], screen.Shown(a));
        Assert.Equal(panel.Model.m_textValues, screen.Shown(a));
    }

    [Fact]
    public void Placed_panels_colour_the_edges_they_share_green_with_a_check_or_red_with_a_cross()
    {
        var (screen, _, _) = FirstBoard(seed: 9);
        // The moves name panel, cell and turns; placing them as they stand solves the board.
        var moves = screen.Solution();
        var (pa, ca, ka) = moves[0];
        var (pb, cb, _) = moves[1];
        // The second panel laid one quarter turn off.
        screen.Place(pa, ca, ka);
        screen.Place(pb, cb, moves[1].Turns + 1);

        var frozen = screen.Panel(0);
        var panelA = screen.Panel(pa);
        // On a 2 x 2 board both free cells touch both frozen ones, so a rightly placed panel must
        // match panel 0.
        Assert.Contains(EdgeMark.Match, ShownEdges(frozen));
        foreach (var view in new[] { frozen, panelA, screen.Panel(pb), screen.Panel(3) })
            for (var k = 0; k < 4; k++)
            {
                var border = view.m_borders[k];
                // A hidden border carries no verdict, so its colour and badges are not checked.
                if (!border.ActiveSelf) continue;
                var match = view.ShownBorder((PanelBorders)k) == EdgeMark.Match;
                Assert.Equal(match ? NumbersTabLayout.EdgeMatchColor : NumbersTabLayout.EdgeMismatchColor, border.Require<Image>().Color);
                // Exactly one badge shows, so the verdict can be read without telling the colours
                // apart.
                Assert.Equal(match, border.FindChild(SmallPanel.MatchBadgeName)!.ActiveSelf);
                Assert.Equal(!match, border.FindChild(SmallPanel.MismatchBadgeName)!.ActiveSelf);
            }
        Assert.Contains(EdgeMark.Mismatch, ShownEdges(screen.Panel(pb)));
        // The board is full here, but one panel is a turn off, so full must not count as solved.
        Assert.False(screen.Manager.m_isBoardSolved);
    }

    [Fact]
    public void A_turn_colours_the_edges_only_once_the_panel_has_turned()
    {
        var (screen, _, _) = FirstBoard(seed: 9);
        var (p, cell, turns) = screen.Solution()[0];
        // One turn short of the solution, modulo 4: for 2 turns it places with 1, for 0 it places
        // with 3, and the next turn completes it.
        screen.Place(p, cell, (turns + 3) % 4);
        var panel = screen.Panel(p);

        // Place leaves the panel picked up, so this single tap already turns it.
        screen.TapPanel(p);

        Assert.All(ShownEdges(panel), m => Assert.Equal(EdgeMark.Hidden, m));
        // Stops 0.1 s short of the delay; the next step goes past it, which pins the moment of
        // colouring from both sides.
        screen.Advance(PanelBoard.DelayedColouring - 0.1);
        Assert.All(ShownEdges(panel), m => Assert.Equal(EdgeMark.Hidden, m));
        screen.Advance(0.2);
        Assert.DoesNotContain(EdgeMark.Mismatch, ShownEdges(panel));
        // An edge without a neighbour stays hidden, so a match is asked of some edge, not of all
        // four.
        Assert.Contains(EdgeMark.Match, ShownEdges(panel));
    }

    [Fact]
    public void A_colouring_still_pending_when_the_panel_goes_back_to_the_tray_is_dropped()
    {
        var (screen, _, _) = FirstBoard(seed: 9);
        var (p, cell, turns) = screen.Solution()[0];
        screen.Place(p, cell, turns);
        var panel = screen.Panel(p);
        var frozen = screen.Panel(0);
        Assert.Contains(EdgeMark.Match, ShownEdges(frozen));

        // Turned (colouring due 0.6 s later), then sent back before it comes.
        screen.TapPanel(p).TapTray();
        // One second outlasts the delay, so a colouring that was not dropped would have shown by
        // now.
        screen.Advance(1).Settle();

        Assert.False(panel.Model.IsOnBoard);
        Assert.All(ShownEdges(panel), m => Assert.Equal(EdgeMark.Hidden, m));
        // The neighbours must lose their marks too, since a shared edge is coloured on both
        // panels.
        Assert.All(ShownEdges(frozen), m => Assert.Equal(EdgeMark.Hidden, m));
        Assert.All(ShownEdges(screen.Panel(3)), m => Assert.Equal(EdgeMark.Hidden, m));
        Assert.Equal(panel.Owner.Position, screen.Board.HomeOf(panel.Model));
        Assert.True(screen.Board.Model.isFieldAvailable(cell));
    }

    [Fact]
    public void A_tray_tap_just_before_a_panel_is_picked_up_does_not_send_that_panel_back()
    {
        var (screen, a, b) = FirstBoard();
        screen.Place(a, 1);

        // A is still held when the tray is tapped, and B is picked up before time passes. The 0.3
        // s lets a delayed return act, and it must move neither.
        screen.TapTrayEdge().TapPanel(b).Advance(0.3);

        Assert.True(screen.Panel(a).Model.IsOnBoard);
        Assert.True(screen.Panel(b).m_isSelected);
    }

    [Fact]
    public void A_right_click_picks_a_panel_up_and_turns_it_and_on_a_cell_turns_the_picked_panel()
    {
        var (screen, a, _) = FirstBoard();
        var before = screen.Shown(a);

        // One right click does what takes two plain taps: pick up, then turn.
        screen.Host.SecondaryTap(NumbersTabStage.PanelName(a));
        screen.Settle();

        Assert.True(screen.Panel(a).m_isSelected);
        Assert.Equal([before[3], before[0], before[1], before[2]], screen.Shown(a));
        // The cell is free, yet the right click turns the held panel a second time: 1, 2, 3, 4 has
        // now become 3, 4, 1, 2.
        screen.Host.SecondaryTap(NumbersTabStage.CellName(1));
        screen.Settle();
        Assert.Equal([before[2], before[3], before[0], before[1]], screen.Shown(a));
    }

    [Fact]
    public void Keys_pick_up_turn_place_and_send_back()
    {
        var (screen, a, b) = FirstBoard();

        // With nothing held, Right takes the first loose panel; pressed again it moves on to the
        // next.
        screen.Key(Key.Right).Frames(1);
        Assert.True(screen.Panel(a).m_isSelected);
        screen.Key(Key.Right).Frames(1);
        Assert.True(screen.Panel(b).m_isSelected);
        var before = screen.Shown(b);
        screen.Key(Key.Space).Settle();
        Assert.Equal([before[3], before[0], before[1], before[2]], screen.Shown(b));

        // Digit keys count cells from one, so Digit2 means cell 1.
        screen.Key(Key.Digit2).Settle();
        Assert.Equal(1, screen.Panel(b).Model.Cell);
        // Digit1 means cell 0, which is frozen, so the panel must stay where it is.
        screen.Key(Key.Digit1).Settle();
        Assert.Equal(1, screen.Panel(b).Model.Cell);
        // The return to the tray is given 0.3 s to begin before the motion is settled.
        screen.Key(Key.Backspace).Advance(0.3).Settle();
        Assert.False(screen.Panel(b).Model.IsOnBoard);
        screen.Key(Key.Left).Frames(1);
        Assert.True(screen.Panel(a).m_isSelected);
    }

    [Fact]
    public void A_solved_board_takes_no_more_taps()
    {
        var screen = NumbersTabStage.Open(seed: 1).StartRun(0).SolveBoard();
        var loose = screen.Loose()[0];
        var before = screen.Shown(loose);

        // On an open board the tap would pick the panel up and Space would turn it.
        screen.TapPanel(loose).Settle().Key(Key.Space).Settle();

        Assert.Equal(before, screen.Shown(loose));
        // The count stays at the one board solved; later input must not count it again.
        Assert.Equal(1, screen.Manager.m_boardsCounter);
    }

    /// <summary>
    /// False fades the board by solving it, true by ending the run with one panel placed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shown_edges_fade_out_with_their_board(bool runEnds)
    {
        var screen = NumbersTabStage.Open(seed: 2).StartRun(0);
        var moves = screen.Solution();
        if (runEnds)
        {
            screen.Place(moves[0].Panel, moves[0].Cell, moves[0].Turns);
            screen.RunOutTheClock().Tap("EndRunButton");
        }
        else screen.SolveBoard().Advance(GameManager.PauseTimerDelay);
        // The strips and the check or cross on them.
        var shown = screen.Board.m_smallPanels.SelectMany(p => p.m_borders).Where(b => b.ActiveSelf)
            .SelectMany(b => b.Children.Where(c => c.ActiveSelf).Prepend(b)).ToList();
        // Assert.All passes on an empty list, so the test must first prove that some edges were
        // showing.
        Assert.NotEmpty(shown);

        screen.Advance(0.25);

        var panelAlpha = screen.Panel(0).Owner.Alpha;
        // Proves the fade is under way; at alpha 0 or 1 the comparison below would say little.
        Assert.InRange(panelAlpha, 0.01f, 0.99f);
        Assert.All(shown, b => Assert.Equal(panelAlpha, b.Alpha, 0.01f));
    }

    [Fact]
    public void Every_element_of_a_placed_board_carries_the_board_tag()
    {
        var screen = NumbersTabStage.OpenAllUnlocked().StartRun(3);
        var board = screen.Board.Owner;

        // The subtree includes the board element itself, and the message names the element lacking
        // the tag.
        Assert.All(Subtree(board), e => Assert.True(e.HasTag(PanelBoard.ElementTag), e.Name));
    }

    [Fact]
    public void The_same_seed_gives_the_same_board()
    {
        static int[][] Shown(int seed)
        {
            var screen = NumbersTabStage.OpenAllUnlocked(seed).BeginRun(3);
            // Reads the numbers of panels 0 to 8, the nine of this larger board.
            return [.. Enumerable.Range(0, 9).Select(screen.Shown)];
        }

        Assert.Equal(Shown(3), Shown(3));
        // Guards against a seed that is ignored, which would also pass the check above.
        Assert.NotEqual(Shown(3), Shown(4));
    }

    /// <summary>
    /// Depth first, with the element itself ahead of its descendants.
    /// </summary>
    private static IEnumerable<Element> Subtree(Element e) => e.Children.SelectMany(Subtree).Prepend(e);
}
