/*
 * Boots the "Ships" screen without a window through ShipsStage and checks where things lie and how
 * input changes the marking. The layout tests come in two kinds: one reads world bounds from
 * booted screens, and two call ShipsLayout.Geometry directly, so they can go through thousands of
 * generated fleets. The behaviour tests start a run, tap, right click or press keys, then compare
 * the drawn text, the legend or the mark objects with the board's own sums. Tests that need marks
 * to stay as tapped call HandMarked before StartRun, since that switch sits on the start menu.
 */
using Synapse.Game.Run;
using Synapse.Engine;
using Synapse.Game.Games.Ships;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Ships;

/// <summary>The board on the screen: it fits its band, every target can be hit, the state marks and the desktop input.</summary>
public class ShipsScreenTests
{
    /// <summary>
    /// Writes level 3 into the saved profile before the screen boots, which is also the highest
    /// start button index used here.
    /// </summary>
    private static ShipsStage OpenAllUnlocked(int seed = 1) => ShipsStage.Open(seed, d => d.m_shipsLevel = 3);

    /// <summary>
    /// The pairs tie a start button to its grid size, button + 3, so button 2 must open a 5 x 5
    /// board.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void Every_board_fits_its_band_with_cells_and_controls_a_finger_can_hit(int button, int n)
    {
        // Different seeds give different fleets, and the legend's rows depend on the fleet, so one
        // seed would check only one legend per size.
        for (var seed = 1; seed <= 6; seed++)
        {
            var screen = OpenAllUnlocked(seed).StartRun(button);
            Assert.Equal(n, screen.Board.m_gridSize);
            Assert.Equal(n + "×" + n, ShipsLayout.StartLevelButtons[button].Starts);
            // The band runs from the bottom of the level info to the top of the level bar; y grows
            // downwards, so "below" means a larger Y.
            var top = screen.Get("NextLevelInfo").WorldBounds.Bottom;
            var bottom = screen.Get("LevelBar").WorldBounds.Y;
            var gridBottom = 0f;
            for (var r = 0; r < n; r++)
                for (var c = 0; c < n; c++)
                {
                    var cell = screen.Get(BoardCreator.CellName(r, c));
                    Assert.True(cell.WorldBounds.Width >= 120 && cell.WorldBounds.Height >= 120);
                    // A hit test at the cell's centre must return the cell itself, which fails if
                    // a clue, frame or other object lies over it and takes the press.
                    Assert.Same(cell, screen.Runtime.HitTest(cell.WorldCenter));
                    // Keeps the lowest cell edge seen; the legend checks below use it as their
                    // upper limit.
                    gridBottom = MathF.Max(gridBottom, cell.WorldBounds.Bottom);
                }
            for (var i = 0; i < n; i++)
            {
                // A clue is compared with the first cell of its own line: column clue i with cell
                // (0, i), row clue i with cell (i, 0).
                var column = screen.Get("ColumnClue_" + i).WorldBounds;
                var row = screen.Get("RowClue_" + i).WorldBounds;
                Assert.True(column.Y >= top && column.Bottom <= screen.Get(BoardCreator.CellName(0, i)).WorldBounds.Y, "column clue above its column");
                Assert.True(row.X >= 0 && row.Right <= screen.Get(BoardCreator.CellName(i, 0)).WorldBounds.X, "row clue left of its row");
            }
            // Starts at the grid's bottom and grows with each legend row, so the controls are held
            // against the lowest thing above them.
            var legendBottom = gridBottom;
            foreach (var length in screen.Board.m_shipSizesDict.Keys)
            {
                var count = screen.Get("LegendCount_" + length).WorldBounds;
                // Pieces are numbered from 0, so a ship of length 3 ends with LegendPiece_3_2, and
                // its count has to start to the right of that piece.
                var lastPiece = screen.Get("LegendPiece_" + length + "_" + (length - 1)).WorldBounds;
                Assert.True(count.Y >= gridBottom && count.X >= lastPiece.Right && count.Right <= 1080, $"seed {seed}: legend row {length}");
                // The 0.01 absorbs float rounding when a piece is exactly the minimum size.
                Assert.True(lastPiece.Width >= ShipsLayout.MinLegendPiece - 0.01f);
                legendBottom = MathF.Max(legendBottom, MathF.Max(count.Bottom, lastPiece.Bottom));
            }
            foreach (var name in new[] { GameManager.CheckButtonName, GameManager.ClearButtonName, UndoControls.UndoName, UndoControls.RedoName })
            {
                var control = screen.Get(name);
                Assert.True(control.WorldBounds.Y >= legendBottom && control.WorldBounds.Bottom <= bottom, $"seed {seed}: {name} below the legend, above the level bar");
                Assert.True(control.WorldBounds.X >= 0 && control.WorldBounds.Right <= 1080, $"seed {seed}: {name} off the screen");
                Assert.True(control.WorldBounds.Height >= 120 && control.WorldBounds.Width >= 120);
                Assert.Same(control, screen.Runtime.HitTest(control.WorldCenter));
            }
        }
    }

    [Fact]
    public void The_tutorial_board_lies_below_the_tutorial_cards_and_inside_its_area_for_any_fleet()
    {
        // TutorialPanelY is taken as the panel's centre, so half the panel's height is added to
        // reach its lower edge.
        var cardsBottom = ShipsLayout.TutorialPanelY + TutorialPanels.PanelSize.Y / 2f;
        var half = ShipsLayout.BoardArea.Height / 2f;
        // Only the generator and the layout arithmetic run here, no screen is booted, which keeps
        // 3000 seeds affordable.
        for (var seed = 0; seed < 3000; seed++)
        {
            var fleet = ShipsBoard.Generate(3, new SeededRandom(seed)).m_shipSizesDict;
            // The legend is sized by the number of different ship lengths and by the longest one,
            // hence the dictionary's count and its largest key.
            var g = ShipsLayout.Geometry(3, fleet.Count, fleet.Keys.Max(), ShipsLayout.TutorialTopInset);
            // Geometry measures from the centre of the board area. BoardArea.Y + half turns that
            // into the coordinates of the cards; from the clue's centre, half a band and the
            // padding lead up to the frame's edge.
            var frameTop = ShipsLayout.BoardArea.Y + half + g.ColumnClueCenter(0).Y - ShipsLayout.ColumnClueBand / 2f - BoardCreator.FramePadding;
            Assert.True(frameTop >= cardsBottom, $"seed {seed}: the clues' frame starts at {frameTop}, under the cards");
            Assert.True(g.ControlsY + ShipsLayout.ControlSize.Y / 2f <= half + 0.01f, $"seed {seed}: controls below the area");
            Assert.True(g.LegendBottom <= g.ControlsY - ShipsLayout.ControlSize.Y / 2f && g.LegendPiece >= ShipsLayout.MinLegendPiece, $"seed {seed}: legend");
        }
    }

    /// <summary>
    /// Same geometry as the tutorial test but without its top inset, for the four grid sizes a run
    /// can start with.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_legend_of_any_generated_fleet_fits_between_the_grid_and_the_controls(int n)
    {
        for (var seed = 0; seed < 3000; seed++)
        {
            var fleet = ShipsBoard.Generate(n, new SeededRandom(seed)).m_shipSizesDict;
            var g = ShipsLayout.Geometry(n, fleet.Count, fleet.Keys.Max());
            var half = ShipsLayout.BoardArea.Height / 2f;
            // Measured from the area's centre, the top edge is -half and the bottom edge +half;
            // the column clues are the highest thing and the controls the lowest.
            Assert.True(g.GridTop - ShipsLayout.ColumnClueBand - ShipsLayout.ClueGap >= -half - 0.01f, $"seed {seed}: clues above the area");
            Assert.True(g.LegendTop >= g.GridBottom && g.LegendBottom <= g.ControlsY - ShipsLayout.ControlSize.Y / 2f, $"seed {seed}: legend overlaps");
            Assert.True(g.ControlsY + ShipsLayout.ControlSize.Y / 2f <= half + 0.01f, $"seed {seed}: controls below the area");
            Assert.True(g.LegendPiece >= ShipsLayout.MinLegendPiece && g.LegendRowHeight >= ShipsLayout.LegendFontSize, $"seed {seed}: legend too small");
            // Gaps lie only between blocks, so there is one fewer than there are columns: two
            // columns take 2 blocks and 1 gap.
            var width = g.LegendColumns * g.LegendBlockWidth + (g.LegendColumns - 1) * ShipsLayout.LegendColumnGap;
            Assert.True(width <= ShipsLayout.BoardArea.Width, $"seed {seed}: legend {width} wide");
        }
    }

    [Fact]
    public void Met_and_over_counts_carry_a_mark_beside_their_colour()
    {
        // Auto water has to be off here, or a met row or column could gain marks that were not
        // tapped.
        var screen = OpenAllUnlocked().HandMarked().StartRun(1);
        var board = screen.Board;
        // Fill row 0 completely: its clue is over unless it is 4.
        screen.TapCells("0,0 0,1 0,2 0,3");

        var label = screen.Get("RowClue_0");
        // Row 0 now holds four marks. A clue of 3 is over and a clue of 4 is met; no third case
        // exists, because a row of four cells cannot have a higher clue.
        var over = board.m_rowSums[0] < 4;
        Assert.Equal(over, label.FindChild(BoardCreator.OverMarkName)!.ActiveSelf);
        Assert.Equal(!over, label.FindChild(BoardCreator.MetMarkName)!.ActiveSelf);
        Assert.Equal(over ? Palette.Error : Palette.Success, label.Require<Text>().Color);
        // The comparison binds tighter than ==, so this reads (FontSize > ClueFontSize) == over:
        // the label is larger exactly when the clue is over.
        Assert.True(label.Require<Text>().FontSize > ShipsLayout.ClueFontSize == over);
        // A column with one mark and a clue of 1 is met; with a clue of 0 it is over.
        for (var c = 0; c < 4; c++)
        {
            // Filling row 0 put one mark in each column. A clue of 2 or more is therefore still
            // open, and both assertions then expect their mark to be hidden.
            var column = screen.Get("ColumnClue_" + c);
            Assert.Equal(board.m_colSums[c] == 1, column.FindChild(BoardCreator.MetMarkName)!.ActiveSelf);
            Assert.Equal(board.m_colSums[c] == 0, column.FindChild(BoardCreator.OverMarkName)!.ActiveSelf);
        }
    }

    [Fact]
    public void The_legend_shows_the_ships_placed_against_the_fleet()
    {
        var screen = OpenAllUnlocked().StartRun(1);
        var fleet = screen.Board.m_shipSizesDict;
        Assert.All(fleet, p => Assert.Equal("0 / " + p.Value, screen.Text("LegendCount_" + p.Key)));

        // The last tap solves the board, so the labels are read at once, without waiting for the
        // next board, which would bring its own fleet.
        screen.SolveBoard();

        Assert.All(fleet, p =>
        {
            Assert.Equal(p.Value + " / " + p.Value, screen.Text("LegendCount_" + p.Key));
            Assert.True(screen.Get("LegendCount_" + p.Key).FindChild(BoardCreator.MetMarkName)!.ActiveSelf);
        });
    }

    [Fact]
    public void Auto_water_is_on_until_the_player_turns_it_off_and_stays_off_in_its_own_key()
    {
        var store = new Synapse.Game.Platform.MemoryPreferenceStore();
        var screen = ShipsStage.Open(store);
        Assert.Equal("ON", screen.Text(AutoWaterSwitch.StateName));
        // The saved profile as text, taken before the switch is touched; finding it unchanged
        // afterwards shows that the setting is not stored inside it.
        var profile = store.GetString(Synapse.Game.Profile.SaveManager.SaveKey);

        screen.HandMarked();
        Assert.Equal("OFF", screen.Text(AutoWaterSwitch.StateName));
        Assert.Equal(profile, store.GetString(Synapse.Game.Profile.SaveManager.SaveKey));
        screen.StartRun(0);
        // A mark that meets its row's count of 1 leaves the rest of the row empty.
        var row = Array.IndexOf(screen.Board.m_rowSums, 1);
        // IndexOf gives -1 when no row has a clue of 1, so this guards the test's premise before
        // the row is tapped.
        Assert.True(row >= 0);
        screen.TapCell(row, 0);
        Assert.Equal(1, screen.Marking.m_rowPlayerSums[row]);
        // An 'x' is a water mark; one here would mean the met row had been filled automatically
        // although the switch is off.
        Assert.DoesNotContain('x', screen.Drawn);

        // A second screen on the same store stands for a restart: the setting can only have come
        // from what the first screen wrote.
        var again = ShipsStage.Open(store);
        Assert.Equal("OFF", again.Text(AutoWaterSwitch.StateName));
        Assert.False(again.Game.m_autoWater);
    }

    [Fact]
    public void A_ship_type_whose_count_is_met_is_struck_off_the_legend()
    {
        // A fleet with one ship length cannot show that other types stay unstruck, so seeds are
        // tried until one has two; the test ends after the first such board.
        for (var seed = 1; seed <= 20; seed++)
        {
            var screen = ShipsStage.Open(seed).HandMarked().StartRun(0);
            var fleet = screen.Board.m_shipSizesDict;
            if (fleet.Count < 2) continue;
            var shortest = fleet.Keys.First();
            Assert.All(fleet.Keys, l => Assert.False(screen.IsShown(BoardCreator.LegendStrikeName(l))));

            // Every ship of the shortest length marked where the fleet has it: that type is done, the others are not.
            var board = screen.Board;
            // Ship ids in the grid start at 1 while m_shipSizes starts at 0, so a cell with id 1
            // looks up its length at index 0.
            for (var r = 0; r < board.m_gridSize; r++)
                for (var c = 0; c < board.m_gridSize; c++)
                    if (board.IsShip(r, c) && board.m_shipSizes[board.m_shipGrid[r][c].id - 1] == shortest) screen.TapCell(r, c);

            Assert.All(fleet.Keys, l => Assert.Equal(l == shortest, screen.IsShown(BoardCreator.LegendStrikeName(l))));
            return;
        }
        Assert.Fail("No first board with two ship lengths in 20 seeds.");
    }

    /// <summary>
    /// Drawn lists the rows from the top, split by spaces: 'o' is a ship, 'x' water and '.' an
    /// empty cell.
    /// </summary>
    [Fact]
    public void A_right_click_marks_water_at_once_and_clears_it_again()
    {
        var screen = ShipsStage.Open().HandMarked().StartRun(0);

        screen.RightClickCell(1, 1);
        Assert.Equal("... .x. ...", screen.Drawn);
        Assert.True(screen.Creator.m_blocks[1, 1].m_water!.ActiveSelf);

        // The second right click on (1, 1) takes its water away, leaving the two tapped ships with
        // a gap between them.
        screen.TapCell(1, 0).TapCell(1, 2).RightClickCell(1, 1);
        Assert.Equal("... o.o ...", screen.Drawn);
        // On a ship it crosses the ship out, and the ship's neighbours lose it.
        screen.TapCell(1, 1).RightClickCell(1, 1);
        Assert.Equal("... oxo ...", screen.Drawn);
        Assert.Equal(2, screen.Marking.m_rowPlayerSums[1]);
    }

    [Fact]
    public void Arrows_move_the_keyboard_cell_space_marks_delete_crosses_enter_checks()
    {
        var screen = ShipsStage.Open().HandMarked().StartRun(0);
        var cursor = screen.Creator.m_cursor!;
        Assert.False(cursor.ActiveSelf);

        // The first arrow only brings up the cursor, on cell (0, 0); it does not move it one cell
        // to the right.
        screen.Key(Key.Right);
        Assert.True(cursor.ActiveSelf);
        Assert.Equal(screen.Get(BoardCreator.CellName(0, 0)).Position, cursor.Position);

        // From (0, 0) the cursor goes to (0, 1) and (1, 1), where Space marks a ship, then to (1,
        // 2). The two further Rights stay at the edge, so Delete crosses (1, 2); a cursor that
        // wrapped round would put the 'x' elsewhere.
        screen.Key(Key.Right).Key(Key.Down).Key(Key.Space).Key(Key.Right).Key(Key.Right).Key(Key.Right).Key(Key.Delete);
        Assert.Equal("... .ox ...", screen.Drawn);

        screen.Key(Key.Enter);
        Assert.Equal(1, screen.Played(Sounds.Fail));
        Assert.True(screen.IsShown("WrongPopup"));
    }
}
