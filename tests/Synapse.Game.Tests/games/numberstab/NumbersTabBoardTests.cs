/*
 * Checks the number panel board from generation to solution. Generate takes its numbers from a
 * draw source: corners first, then pairs of tray places to swap, then turns of the loose panels,
 * so a script of draws fixes the whole board. Tests then place, move, swap or return panels, and
 * the board refuses moves that break its rules. CheckBoard compares touching edges and sets the
 * marks that MarkOf reads, so it has to run after a move before marks are looked at.
 */
using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class NumbersTabBoardTests
{
    /// <summary>
    /// Both arrays list cells whose panels start locked in place. A locked panel draws no turn, so
    /// this choice also changes how many draws a script needs.
    /// </summary>
    private static readonly int[] s_noneFrozen = [];
    private static readonly int[] s_allFrozen2x2 = [0, 1, 2, 3];

    /// <summary>
    /// The corner draws of a 2 x 2 board, in draw order: panel 0 = (1, 2, 3, 4); panel 1 draws its
    /// corners 1 and 2 (4, 1); panel 2 draws 2 and 3 (2, 1); panel 3 draws corner 2 (4).
    /// The panels come out as (1, 2, 3, 4), (2, 4, 1, 3), (4, 3, 2, 1), (3, 1, 4, 2).
    /// </summary>
    private static readonly int[] s_cornerDraws2x2 = [1, 2, 3, 4, 4, 1, 2, 1, 4];

    /// <summary>
    /// Corners run clockwise from the top left: top left, top right, bottom right, bottom left.
    /// Panel 1 therefore starts with 2 and ends with 3, the right side of panel 0, and panel 3
    /// starts with 3, the corner that all four share.
    /// </summary>
    private static readonly int[][] s_panels2x2 = [[1, 2, 3, 4], [2, 4, 1, 3], [4, 3, 2, 1], [3, 1, 4, 2]];

    /// <summary>The fixture with no frozen panel, not shuffled (pairs of 0) and not turned.</summary>
    private static NumbersTabBoard LooseFixture() =>
        NumbersTabBoard.Generate(new ScriptedDraws([.. s_cornerDraws2x2, 0, 0, 0, 0, 0, 0, 0, 0]), 4, s_noneFrozen);

    /// <summary>Every panel laid on its own cell, in the way it was generated.</summary>
    private static void LayAsGenerated(NumbersTabBoard board)
    {
        // Turns wraps to 0 after the fourth quarter turn, so the loop ends: a panel drawn with 1
        // turn gets 3 more. Frozen panels are skipped because they already lie on their cells and
        // would refuse the move.
        foreach (var panel in board.m_panels)
        {
            while (panel.Turns != 0) panel.Rotate();
            if (!panel.m_isFirstOnBoard) Assert.True(board.PutElementOnBoard(panel.Index, panel));
        }
    }

    /// <summary>
    /// The marks come in the order of the enum's values: top, right, bottom, left. The expected
    /// arrays in the tests below are written in that order.
    /// </summary>
    private static EdgeMark[] Marks(NumbersTabBoard board, int cell) =>
        [.. Enum.GetValues<PanelBorders>().Select(b => board.MarkOf(cell, b))];

    [Fact]
    public void Corners_come_from_the_draws_and_neighbours_share_their_lattice_numbers()
    {
        // The four zeros serve the two shuffle pairs. Nothing is needed for turns, since all
        // panels are frozen.
        var draws = new ScriptedDraws([.. s_cornerDraws2x2, 0, 0, 0, 0]);

        var board = NumbersTabBoard.Generate(draws, 4, s_allFrozen2x2);

        Assert.Equal(s_panels2x2, board.m_panels.Select(p => p.m_textValues));
        // Nine corner numbers from [1, 5), then two shuffle pairs; frozen panels draw no turn.
        Assert.Equal([.. Enumerable.Repeat((1, 5), 9), .. Enumerable.Repeat((0, 4), 4)], draws.Requests);
        Assert.True(board.CheckBoard());
    }

    [Fact]
    public void A_three_by_three_board_draws_corners_then_shuffle_pairs_then_turns_of_loose_panels()
    {
        // Only the requested ranges matter here, so no values are scripted. The 16 corner draws
        // are 4 + 4 * 2 + 4 * 1, one for each point of the 4 x 4 lattice around nine panels. The 8
        // shuffle draws are 4 pairs, half of nine rounded down, and the 6 turns belong to the
        // panels outside cells 0, 4 and 8.
        var draws = new ScriptedDraws();

        NumbersTabBoard.Generate(draws, 9, [0, 4, 8]);

        // 4 corners of panel 0, 2 for each other edge panel of the first row and column, 1 for each inner one.
        Assert.Equal(
            [.. Enumerable.Repeat((1, 5), 16), .. Enumerable.Repeat((0, 9), 8), .. Enumerable.Repeat((0, 4), 6)],
            draws.Requests);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    public void Every_panel_laid_unturned_on_its_own_cell_solves_the_board(int size)
    {
        // Many seeds are tried because the shared corners must hold for any draws, not just for
        // one lucky board.
        for (var seed = 0; seed < 50; seed++)
        {
            var board = NumbersTabBoard.Generate(new SeededRandom(seed), size, [0]);

            LayAsGenerated(board);

            Assert.True(board.CheckBoard(), "seed " + seed);
        }
    }

    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(6, 3, 2)]
    [InlineData(9, 3, 3)]
    public void Board_sizes_give_columns_and_rows(int size, int columns, int rows)
    {
        var board = NumbersTabBoard.Generate(new SeededRandom(1), size, s_noneFrozen);

        // The names read crosswise: m_elementsInRow is the number of columns and
        // m_elementsInColumn the number of rows.
        Assert.Equal((columns, rows), (board.m_elementsInRow, board.m_elementsInColumn));
        Assert.Equal(size, board.m_board.Length);
    }

    [Fact]
    public void A_quarter_turn_moves_every_corner_one_place_clockwise_and_four_restore_it()
    {
        var panel = new Panel(0);
        int[] start = [1, 2, 3, 4];
        start.CopyTo(panel.m_textValues, 0);
        var seen = new List<int[]>();

        for (var k = 0; k < 4; k++)
        {
            panel.Rotate();
            // Stores a copy, so that a later turn cannot change the states already recorded.
            seen.Add([.. panel.m_textValues]);
        }

        Assert.Equal([[4, 1, 2, 3], [3, 4, 1, 2], [2, 3, 4, 1], [1, 2, 3, 4]], seen);
        Assert.Equal(0, panel.Turns);
    }

    [Fact]
    public void Shuffle_swaps_the_tray_places_of_each_drawn_pair()
    {
        // Pairs (0, 2) and (3, 3): the second changes nothing.
        var board = NumbersTabBoard.Generate(new ScriptedDraws([.. s_cornerDraws2x2, 0, 2, 3, 3, 0, 0, 0, 0]), 4, s_noneFrozen);

        // The panels stay in index order in m_panels; a swap changes only their TraySlot, here
        // between panels 0 and 2.
        Assert.Equal([2, 1, 0, 3], board.m_panels.Select(p => p.TraySlot));
        Assert.All(board.m_panels, p => Assert.False(p.IsOnBoard));
    }

    [Fact]
    public void Loose_panels_take_their_drawn_turns_and_frozen_ones_lie_on_their_cells_unturned()
    {
        // After four zeros for the shuffle, the 3 goes to panel 1 and the 1 to panel 2, the only
        // loose panels. Were the frozen ones to draw a turn as well, these values would land on
        // the wrong panels.
        var board = NumbersTabBoard.Generate(new ScriptedDraws([.. s_cornerDraws2x2, 0, 0, 0, 0, 3, 1]), 4, [0, 3]);

        Assert.Equal([0, 3, 1, 0], board.m_panels.Select(p => p.Turns));
        // Three quarter turns of (a, b, c, d) give (b, c, d, a).
        Assert.Equal([4, 1, 3, 2], board.m_panels[1].m_textValues);
        foreach (var i in new[] { 0, 3 })
        {
            Assert.True(board.m_panels[i].m_isFirstOnBoard);
            Assert.Equal(i, board.m_panels[i].Cell);
            Assert.Same(board.m_panels[i], board.m_board[i].gameObj);
        }
        Assert.False(board.m_board[1].isSet);
        Assert.False(board.m_board[2].isSet);
    }

    [Fact]
    public void The_tutorial_board_is_not_shuffled_and_its_loose_panel_takes_two_turns()
    {
        // The script ends after the nine corners, and the count below proves that neither shuffle
        // nor turns ask for more. The two turns of panel 2 are fixed: (4, 3, 2, 1) becomes (1, 4,
        // 3, 2) and then (2, 1, 4, 3).
        var draws = new ScriptedDraws(s_cornerDraws2x2);

        var board = NumbersTabBoard.Generate(draws, 4, NumbersTabLevels.Tutorial.FrozenCells, isTutorial: true);

        Assert.Equal(9, draws.Requests.Count);
        Assert.Equal([0, 1, 2, 3], board.m_panels.Select(p => p.TraySlot));
        Assert.Equal([2, 1, 4, 3], board.m_panels[2].m_textValues);
        Assert.Equal([true, true, false, true], board.m_panels.Select(p => p.m_isFirstOnBoard));
    }

    [Fact]
    public void A_lone_panel_passes_every_side_and_shows_no_edge()
    {
        var board = LooseFixture();

        board.PutElementOnBoard(3, board.m_panels[0]);

        // The whole board fails because cells are empty, yet the panel passes: an empty neighbour
        // counts as no mismatch, and its edge gets no mark.
        Assert.False(board.CheckBoard());
        Assert.True(board.CheckPanel(3));
        Assert.All(Enumerable.Range(0, 4), cell => Assert.All(Marks(board, cell), m => Assert.Equal(EdgeMark.Hidden, m)));
    }

    [Fact]
    public void On_a_two_by_three_board_cells_2_and_3_are_not_neighbours()
    {
        // With three columns, cell 2 ends the first row and cell 3 begins the second. Their
        // numbers follow each other, but they do not touch.
        var board = NumbersTabBoard.Generate(new SeededRandom(5), 6, s_noneFrozen);
        // Corners no other panel has: were the two cells neighbours, their edge would be red.
        var last = board.m_panels[5];
        // Draws give only 1 to 4, so a 9 can match no other panel.
        last.m_textValues.AsSpan().Fill(9);

        board.PutElementOnBoard(2, board.m_panels[0]);
        board.PutElementOnBoard(3, last);
        board.CheckBoard();

        Assert.All(Marks(board, 2).Concat(Marks(board, 3)), m => Assert.Equal(EdgeMark.Hidden, m));
        Assert.True(board.CheckPanel(2));
        Assert.True(board.CheckPanel(3));
    }

    [Theory]
    // cell, the sides it has a neighbour on (top, right, bottom, left), on a 3-column, 2-row board
    [InlineData(0, "-RB-")]
    [InlineData(1, "-RBL")]
    [InlineData(2, "--BL")]
    [InlineData(3, "TR--")]
    [InlineData(4, "TR-L")]
    [InlineData(5, "T--L")]
    public void On_a_full_two_by_three_board_every_inner_edge_is_tested_and_outer_ones_are_hidden(int cell, string sides)
    {
        var board = NumbersTabBoard.Generate(new SeededRandom(2), 6, s_noneFrozen);
        LayAsGenerated(board);

        Assert.True(board.CheckBoard());

        string[] letters = ["T", "R", "B", "L"];
        // A mismatch would also come out as "-", so the string is only conclusive because
        // CheckBoard has already passed. The cast needs the enum's values 0 to 3 to follow the
        // order of the letters.
        var tested = string.Concat(letters.Select((l, b) => board.MarkOf(cell, (PanelBorders)b) == EdgeMark.Match ? l : "-"));
        Assert.Equal(sides, tested);
    }

    [Fact]
    public void One_mismatching_edge_is_red_on_both_panels_and_the_board_is_not_solved()
    {
        var board = LooseFixture();
        // Panel 1's bottom-right corner no longer meets panel 3's top-right one; no other edge uses it.
        board.m_panels[1].m_textValues[2] = 2;

        // The fixture draws no turns, so nothing is rotated here and the changed corner stays at
        // the bottom right.
        LayAsGenerated(board);

        Assert.False(board.CheckBoard());
        // An edge matches only when both of its corners do. Between panels 1 and 3 the inner
        // corners agree on 3, but 2 now faces 1, which is enough to make it red.
        Assert.Equal([EdgeMark.Hidden, EdgeMark.Hidden, EdgeMark.Mismatch, EdgeMark.Match], Marks(board, 1));
        Assert.Equal([EdgeMark.Mismatch, EdgeMark.Hidden, EdgeMark.Hidden, EdgeMark.Match], Marks(board, 3));
        Assert.Equal([EdgeMark.Hidden, EdgeMark.Match, EdgeMark.Match, EdgeMark.Hidden], Marks(board, 0));
        Assert.False(board.CheckPanel(1));
        Assert.True(board.CheckPanel(0));
    }

    [Fact]
    public void Any_arrangement_whose_edges_agree_solves_the_board()
    {
        // Every corner drawn as 1: each panel fits anywhere.
        var board = NumbersTabBoard.Generate(new ScriptedDraws(), 9, s_noneFrozen);

        // Lays the panels in reverse order, so all but the middle one lie away from the cell they
        // were made for. The check looks at edges, not at home cells.
        for (var cell = 0; cell < 9; cell++) board.PutElementOnBoard(cell, board.m_panels[8 - cell]);

        Assert.True(board.CheckBoard());
    }

    [Fact]
    public void A_taken_cell_and_a_frozen_panel_refuse_a_move()
    {
        var board = NumbersTabBoard.Generate(new ScriptedDraws(), 4, [0]);
        var frozen = board.m_panels[0];
        var loose = board.m_panels[1];
        board.PutElementOnBoard(1, loose);

        // The three refusals have different reasons: cell 0 holds the frozen panel, cell 1 holds a
        // loose one, and cell 3 is free but the panel itself is locked.
        Assert.False(board.PutElementOnBoard(0, board.m_panels[2]));
        Assert.False(board.PutElementOnBoard(1, board.m_panels[2]));
        Assert.False(board.PutElementOnBoard(3, frozen));
        Assert.False(board.ReturnToTray(frozen));
        Assert.False(board.SelectPanel(frozen));

        // A refused move must leave everything as it was, so both sides of the link are checked:
        // the cell each panel names and the panel each cell holds.
        Assert.Equal([0, 1, Panel.InTray, Panel.InTray], board.m_panels.Select(p => p.Cell));
        Assert.Same(frozen, board.m_board[0].gameObj);
        Assert.Same(loose, board.m_board[1].gameObj);
        Assert.False(frozen.m_isSelected);
    }

    [Fact]
    public void Moving_a_panel_frees_the_cell_it_left()
    {
        var board = LooseFixture();
        var panel = board.m_panels[1];
        board.PutElementOnBoard(1, panel);

        // Moves straight from cell to cell with no return to the tray between, so the board has to
        // clear cell 1 itself.
        Assert.True(board.PutElementOnBoard(2, panel));

        Assert.True(board.isFieldAvailable(1));
        Assert.False(board.isFieldAvailable(2));
        Assert.Equal(2, panel.Cell);
    }

    [Fact]
    public void A_panel_sent_back_to_the_tray_frees_its_cell_and_the_next_check_hides_its_edges()
    {
        var board = LooseFixture();
        LayAsGenerated(board);
        Assert.True(board.CheckBoard());

        Assert.True(board.ReturnToTray(board.m_panels[1]));

        Assert.True(board.isFieldAvailable(1));
        Assert.False(board.m_panels[1].IsOnBoard);
        // This check fails because cell 1 is empty, but it is also what refreshes the marks: the
        // edges towards cell 1 turn hidden while those along panel 2 still match.
        Assert.False(board.CheckBoard());
        Assert.Equal([EdgeMark.Hidden, EdgeMark.Hidden, EdgeMark.Match, EdgeMark.Hidden], Marks(board, 0));
        Assert.Equal([EdgeMark.Hidden, EdgeMark.Hidden, EdgeMark.Hidden, EdgeMark.Match], Marks(board, 3));
        Assert.All(Marks(board, 1), m => Assert.Equal(EdgeMark.Hidden, m));
    }

    [Fact]
    public void A_cell_left_by_one_panel_and_taken_by_another_is_not_freed_by_the_first()
    {
        var board = LooseFixture();
        var first = board.m_panels[1];
        var second = board.m_panels[2];
        board.PutElementOnBoard(1, first);
        board.ReturnToTray(first);
        board.PutElementOnBoard(1, second);

        // The first panel is already in the tray, and its old cell now belongs to the second.
        // Clearing that cell without looking at who holds it would lose the second panel.
        board.ReturnToTray(first);

        Assert.Same(second, board.m_board[1].gameObj);
        Assert.False(board.isFieldAvailable(1));
    }

    [Fact]
    public void Selecting_a_panel_unselects_the_others()
    {
        var board = LooseFixture();
        board.SelectPanel(board.m_panels[2]);

        board.SelectPanel(board.m_panels[3]);

        Assert.Equal([false, false, false, true], board.m_panels.Select(p => p.m_isSelected));
        Assert.Same(board.m_panels[3], board.Selected);
        board.UnselectAll();
        Assert.Null(board.Selected);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(7)]
    public void A_board_of_another_size_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => NumbersTabBoard.Generate(new SeededRandom(1), size, s_noneFrozen));

    [Fact]
    public void The_same_seed_gives_the_same_board()
    {
        // Each row holds a panel's corners after its turns plus its tray place, so the comparison
        // covers corner draws, turns and shuffle together.
        static int[][] Corners(int seed) =>
            [.. NumbersTabBoard.Generate(new SeededRandom(seed), 9, [4]).m_panels.Select(p => p.m_textValues.Append(p.TraySlot).ToArray())];

        Assert.Equal(Corners(3), Corners(3));
        Assert.NotEqual(Corners(3), Corners(4));
    }

    // Panels 0 and 3 locked on their cells, panel 1 on cell 1, panel 2 in the tray.
    [Theory]
    [InlineData(1, 2, true, -1, 1)]     // a placed panel with one in the tray: they change places
    [InlineData(2, 1, true, -1, 1)]     // the other way round, the same
    [InlineData(2, 2, false, 1, -1)]    // with itself: no move
    [InlineData(1, 0, false, 1, -1)]    // with a locked panel: no move
    public void A_swap_changes_the_places_of_two_loose_panels_and_makes_itself_undone(int panel, int other, bool allowed, int cellOf1, int cellOf2)
    {
        // The turns 3 and 1 have no effect on this test, because a swap is judged by place and
        // lock and not by matching edges.
        var board = NumbersTabBoard.Generate(new ScriptedDraws([.. s_cornerDraws2x2, 0, 0, 0, 0, 3, 1]), 4, [0, 3]);
        board.PutElementOnBoard(1, board.m_panels[1]);
        var swap = NumbersTabMove.Swap(panel, other);

        Assert.Equal(allowed, board.Allows(swap));
        // A swap is its own reverse, so taking it back gives the same pair with PutsDown set. This
        // is asked before anything moves and holds for the refused rows too.
        Assert.Equal(swap with { PutsDown = true }, board.TakeBack(swap));
        // Refused swaps are not carried out, so for those rows the assertions below confirm the
        // starting places.
        if (allowed) board.SwapPanels(board.m_panels[panel], board.m_panels[other]);

        // Panel 2's cell is compared as it is, so the rows that leave it in the tray pass only
        // while Panel.InTray equals -1.
        Assert.Equal((cellOf1, cellOf2), (board.m_panels[1].Cell == Panel.InTray ? -1 : board.m_panels[1].Cell, board.m_panels[2].Cell));
        Assert.Same(board.m_panels[cellOf1 == 1 ? 1 : 2], board.m_board[1].gameObj);
        Assert.True(board.isFieldAvailable(2));
    }
}
