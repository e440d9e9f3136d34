/*
 * Drives the Skyscrapers screen through SkyscrapersStage and checks what taps, number buttons,
 * keys, CLEAR and CHECK do to the cells. Most tests open a 3 x 3 board with three givens, find a
 * free or given cell with the helpers, act on it and read back digit, selection or popups. Entry
 * works on the selected cell, so a test selects one before it presses a number. Tests that need a
 * larger or an empty grid start at level 6 or 11. Rows and columns count from 1 on the stage, but
 * from 0 in the board and its strings.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>A board on the screen: what its cells, buttons and keys do, and what it shows.</summary>
public class SkyscrapersGridTests
{
    /// <summary>A 3 x 3 board from start level 1, with its three given cells.</summary>
    private static SkyscrapersStage FirstBoard(int seed = 1) => SkyscrapersStage.Open(seed).StartAt(1);

    /// <summary>The first cell, row by row, that is not given.</summary>
    private static (int Row, int Column) FreeCell(SkyscrapersStage screen, int skip = 0)
    {
        // The && keeps skip from counting down on given cells, so skip 1 returns the second free
        // cell, not merely the next cell.
        for (var r = 1; r <= screen.Size; r++)
            for (var c = 1; c <= screen.Size; c++)
                if (!screen.IsGiven(r, c) && skip-- == 0) return (r, c);
        throw new InvalidOperationException("No free cell.");
    }

    private static (int Row, int Column) GivenCell(SkyscrapersStage screen)
    {
        for (var r = 1; r <= screen.Size; r++)
            for (var c = 1; c <= screen.Size; c++)
                if (screen.IsGiven(r, c)) return (r, c);
        throw new InvalidOperationException("No given cell.");
    }

    /// <summary>
    /// Counts from the start of the screen, so tests take the number first and compare the
    /// difference.
    /// </summary>
    private static int Clicks(SkyscrapersStage screen) => screen.Host.Sounds.Count(s => s.Clip == "click");

    [Fact]
    public void The_labels_show_the_clues_of_the_board_s_square_from_each_side()
    {
        var screen = FirstBoard(seed: 8);
        var solution = screen.Grid.m_currentGrid;
        // A board rebuilt from the stored square works out the clues independently of the labels
        // being checked.
        var board = new SkyscrapersBoard(solution);

        foreach (var side in Enum.GetValues<ClueSide>())
            for (var i = 1; i <= 3; i++)
                Assert.Equal(board.Clue(side, i - 1).ToString(), screen.ClueText(side, i));
        Assert.Equal(3, screen.GivenCount());
        // k runs row by row: k = 5 is row 1, column 2 in the square and cell (2, 3) on the screen.
        for (var k = 0; k < 9; k++)
            if (screen.IsGiven(k / 3 + 1, k % 3 + 1)) Assert.Equal(solution[k / 3][k % 3].ToString(), screen.Digit(k / 3 + 1, k % 3 + 1));
    }

    [Theory]
    // select, then each tap raises the digit; after 3 comes 1
    [InlineData(1, "")]
    [InlineData(2, "1")]
    [InlineData(4, "3")]
    [InlineData(5, "1")]
    public void Tapping_the_selected_cell_cycles_its_digit(int taps, string shown)
    {
        var screen = FirstBoard();
        var (r, c) = FreeCell(screen);

        // The first tap only selects, so n taps raise the digit n - 1 times: five taps go through
        // 1, 2, 3 and back to 1.
        for (var k = 0; k < taps; k++) screen.TapCell(r, c);

        Assert.Equal(shown, screen.Digit(r, c));
        Assert.True(screen.IsSelected(r, c));
    }

    [Fact]
    public void Selecting_another_cell_moves_the_one_selection()
    {
        var screen = FirstBoard();
        var first = FreeCell(screen);
        var second = FreeCell(screen, skip: 1);

        screen.TapCell(first.Row, first.Column).TapCell(second.Row, second.Column);

        Assert.False(screen.IsSelected(first.Row, first.Column));
        Assert.True(screen.IsSelected(second.Row, second.Column));
        // Tapping a cell that is not selected must not write, so leaving the first one after a
        // single tap leaves it empty.
        Assert.Equal("", screen.Digit(first.Row, first.Column));
    }

    [Fact]
    public void A_given_cell_takes_no_tap_or_right_click_and_makes_no_sound()
    {
        var screen = FirstBoard();
        var (r, c) = GivenCell(screen);
        var digit = screen.Digit(r, c);
        var clicks = Clicks(screen);

        screen.TapCell(r, c).TapCell(r, c);
        screen.Host.SecondaryTap(SkyscrapersScreen.CellName(r, c));
        // CLEAR is pressed to show that it spares the given digit too; it accounts for the one
        // click expected below.
        screen.Tap(SkyscrapersScreen.ClearButtonName);

        Assert.Equal(digit, screen.Digit(r, c));
        Assert.False(screen.IsSelected(r, c));
        // only the clear button clicked
        Assert.Equal(clicks + 1, Clicks(screen));
    }

    [Fact]
    public void Number_buttons_write_into_the_selected_cell_and_only_click_without_one()
    {
        var screen = FirstBoard();
        var (r, c) = FreeCell(screen);
        var clicks = Clicks(screen);

        screen.PressNumber(2);
        Assert.Equal(clicks + 1, Clicks(screen));
        // Three filled cells are just the three givens, so the button wrote nowhere.
        Assert.Equal(3, screen.Shown().Count(v => v != 0));

        screen.TapCell(r, c).PressNumber(2);
        Assert.Equal("2", screen.Digit(r, c));
        Assert.True(screen.IsSelected(r, c));
        // Zero is no height; it erases the selected cell, which stays selected after an entry.
        screen.PressNumber(0);
        Assert.Equal("", screen.Digit(r, c));
    }

    [Fact]
    public void Keys_enter_erase_move_and_check()
    {
        var screen = FirstBoard();

        // with nothing selected an arrow selects the first free cell
        screen.Key(Key.Right);
        var first = FreeCell(screen);
        Assert.True(screen.IsSelected(first.Row, first.Column));
        screen.Key(Key.Digit3);
        Assert.Equal("3", screen.Digit(first.Row, first.Column));
        // digits above the board's size are not heights
        screen.Key(Key.Digit4);
        Assert.Equal("3", screen.Digit(first.Row, first.Column));
        screen.Key(Key.Backspace);
        Assert.Equal("", screen.Digit(first.Row, first.Column));
        // The 0 key erases like Backspace and Delete, so each of the three is tried on a freshly
        // entered digit.
        screen.Key(Key.Digit1).Key(Key.Digit0);
        Assert.Equal("", screen.Digit(first.Row, first.Column));
        screen.Key(Key.Digit2).Key(Key.Delete);
        Assert.Equal("", screen.Digit(first.Row, first.Column));

        // Enter acts as CHECK; the board still has empty cells, so it asks to fill them all.
        screen.Key(Key.Enter);
        Assert.True(screen.IsShown("FillAllPopup"));
    }

    [Theory]
    [InlineData(Key.Right, 0, 1)]
    [InlineData(Key.Left, 0, -1)]
    [InlineData(Key.Down, 1, 0)]
    [InlineData(Key.Up, -1, 0)]
    public void Arrows_move_the_selection_one_cell_and_stop_at_the_edge(Key arrow, int dr, int dc)
    {
        // start level 11: a 6 x 6 board with no given cell
        var screen = SkyscrapersStage.OpenAllUnlocked().StartAt(11);
        // Starts away from the edges, so the first step has room in all four directions.
        screen.TapCell(3, 3);

        screen.Key(arrow);
        Assert.True(screen.IsSelected(3 + dr, 3 + dc));
        Assert.False(screen.IsSelected(3, 3));

        // Six more presses are more than the grid can take, so the selection must stop at the edge
        // and not wrap round.
        for (var k = 0; k < 6; k++) screen.Key(arrow);
        // One of dr and dc is 0, so the sign of their sum tells the direction: Right and Down end
        // at 6, Left and Up at 1.
        var edge = (dr + dc) > 0 ? 6 : 1;
        Assert.True(screen.IsSelected(dr == 0 ? 3 : edge, dc == 0 ? 3 : edge));
        Assert.Equal(1, Enumerable.Range(1, 6).Sum(r => Enumerable.Range(1, 6).Count(c => screen.IsSelected(r, c))));
    }

    [Fact]
    public void Arrows_pass_over_given_cells()
    {
        // start level 6: a 6 x 6 board with 18 given cells
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 3).StartAt(6);
        for (var r = 1; r <= 6; r++)
        {
            var free = Enumerable.Range(1, 6).Where(c => !screen.IsGiven(r, c)).ToList();
            // A row full of givens has no cell that can be selected, so there is nothing to walk.
            if (free.Count == 0) continue;
            screen.TapCell(r, free[0]);
            var visited = new List<int> { free[0] };
            for (var k = 0; k < 6; k++)
            {
                screen.Key(Key.Right);
                // Single throws if the row has no selected cell or more than one, so it also
                // checks that the selection stays in this row.
                visited.Add(Enumerable.Range(1, 6).Single(c => screen.IsSelected(r, c)));
            }
            // One tap and six presses make seven positions. With free columns 2, 4 and 5 they are
            // 2, 4, 5, 5, 5, 5, 5: givens are skipped and the last free cell holds.
            Assert.Equal(free.Concat(Enumerable.Repeat(free[^1], 7 - free.Count)), visited);
        }
    }

    [Fact]
    public void A_right_click_empties_a_cell()
    {
        var screen = FirstBoard();
        var (r, c) = FreeCell(screen);
        screen.TapCell(r, c).PressNumber(2);
        var other = FreeCell(screen, skip: 1);
        // The selection moves away first, so the test shows that a right click works on an
        // unselected cell and selects it.
        screen.TapCell(other.Row, other.Column);

        screen.Host.SecondaryTap(SkyscrapersScreen.CellName(r, c));

        Assert.Equal("", screen.Digit(r, c));
        Assert.True(screen.IsSelected(r, c));
    }

    [Fact]
    public void Clear_empties_what_the_player_entered_and_keeps_the_given_cells()
    {
        var screen = FirstBoard();
        // Taken before any entry, when only the givens are shown; CLEAR has to bring back exactly
        // this picture.
        var givens = screen.Shown();
        var first = FreeCell(screen);
        var second = FreeCell(screen, skip: 1);
        screen.TapCell(first.Row, first.Column).PressNumber(1).TapCell(second.Row, second.Column).PressNumber(2);

        screen.Tap(SkyscrapersScreen.ClearButtonName);

        Assert.Equal(givens, screen.Shown());
        Assert.Equal(3, givens.Count(v => v != 0));
    }

    [Fact]
    public void Only_the_check_button_reports_an_unfinished_or_wrong_board()
    {
        // The popups belong to CHECK: entering digits, even the one that fills the board, must not
        // raise them.
        var screen = FirstBoard(seed: 9);
        var (r, c) = FreeCell(screen);
        screen.TapCell(r, c).PressNumber(1);
        Assert.Equal(0, screen.Count("FillAllPopup"));

        screen.Check();
        Assert.True(screen.IsShown("FillAllPopup"));
        Assert.Contains(screen.Host.Sounds, s => s.Clip == "fail" && s.Volume == 1f);
        // A board with empty cells was no answer: the run's wrong answers count only the one below.
        Assert.Equal(0, screen.Controller.m_wrongMoves);

        // every free cell a 1 is full and wrong; the entry that filled it reported nothing
        var shown = screen.Shown();
        // Givens and the 1 already entered keep their value. With six free cells in a 3 x 3 grid,
        // ones everywhere must repeat in some row, so the filling is surely wrong.
        screen.Enter(shown.Select(v => v == 0 ? 1 : v).ToArray());
        Assert.Equal(0, screen.Count("WrongBoardPopup"));
        screen.Check();
        Assert.True(screen.IsShown("WrongBoardPopup"));
        Assert.Equal(1, screen.Controller.m_wrongMoves);
        // the new popup took the place of the old one, and leaves by itself
        Assert.Equal(0, screen.Count("FillAllPopup"));
        screen.Advance(1.5);
        Assert.Equal(0, screen.Count("WrongBoardPopup"));
        Assert.False(screen.Controller.m_isBoardSolved);
    }

    [Fact]
    public void A_full_line_that_counts_right_is_checked_and_a_repeated_digit_is_marked_where_it_stands()
    {
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 4).StartAt(11);
        // The solution is one flat list, row by row, so its first six digits are row 1.
        var solution = screen.Solutions()[0];

        // row 1 as a solution has it: its left and right clues are met, nothing else is
        for (var c = 1; c <= 6; c++) screen.TapCell(1, c).PressNumber(solution[c - 1]);
        Assert.True(screen.IsClueMet(ClueSide.Left, 1));
        Assert.True(screen.IsClueMet(ClueSide.Right, 1));
        Assert.False(screen.IsClueMet(ClueSide.Left, 2));
        // Column 1 holds a single digit so far, and a clue is only judged on a full line.
        Assert.False(screen.IsClueMet(ClueSide.Top, 1));
        Assert.Equal(SkyscrapersLayout.MetClueColor, screen.Label(SkyscrapersScreen.ClueName(ClueSide.Left, 1)).Color);
        Assert.Equal(SkyscrapersLayout.ClueColor, screen.Label(SkyscrapersScreen.ClueName(ClueSide.Left, 2)).Color);

        // the digit of cell (1, 1) again below it: both are marked, their neighbours not
        screen.TapCell(2, 1).PressNumber(solution[0]);
        Assert.True(screen.IsMarkedWrong(1, 1));
        Assert.True(screen.IsMarkedWrong(2, 1));
        Assert.False(screen.IsMarkedWrong(1, 2));
        // Row 1 itself has not changed, so its clue stays met although one of its digits now
        // clashes in the column.
        Assert.True(screen.IsClueMet(ClueSide.Left, 1));
        // Cell (2, 1) is still selected, so 0 erases the repeated digit and the mark on (1, 1)
        // goes with it.
        screen.PressNumber(0);
        Assert.False(screen.IsMarkedWrong(1, 1));
    }

    /// <summary>
    /// Many boards have more than one filling that keeps every rule; each of them wins. The first seed
    /// whose first 6 x 6 board without hints has two is found by a solver that reads only the labels.
    /// </summary>
    [Fact]
    public void Two_different_fillings_that_meet_every_clue_both_win()
    {
        for (var seed = 1; seed < 40; seed++)
        {
            var screen = SkyscrapersStage.OpenAllUnlocked(seed).StartAt(11);
            var solutions = screen.Solutions(limit: 2);
            // A board with a single filling proves nothing here, so the next seed is tried; the
            // test returns after the first board with two.
            if (solutions.Count < 2) continue;
            // The stored rows are strings, so '0' is subtracted from each character to get the
            // digit, as '3' - '0' is 3.
            var stored = screen.Grid.m_currentGrid.SelectMany(row => row.Select(ch => ch - '0')).ToArray();

            foreach (var filling in solutions)
            {
                // A solved board cannot be filled again, so each filling gets a fresh screen; the
                // same seed and level bring back the same board.
                var again = SkyscrapersStage.OpenAllUnlocked(seed).StartAt(11);
                again.Enter(filling);
                Assert.True(again.Controller.m_isBoardSolved, $"seed {seed}: {string.Concat(filling)}");
            }
            // At least one winning filling differs from the stored square, so winning cannot
            // depend on matching that square.
            Assert.Contains(solutions, s => !s.SequenceEqual(stored));
            return;
        }
        Assert.Fail("No board with two solutions in 40 seeds.");
    }
}
