/*
 * Plays Kakurasu boards through the screen probe and checks what the player sees against the state
 * of the grid and controller. Tests that need a solved board read the targets from the clue
 * labels, let KakurasuSolver find a shading and tap its cells one by one. The rest cover the size
 * buttons, click sounds, blocked taps and the fixed tutorial board. Every test opens its own
 * screen, and screen.Board looks up the current grid on each call, so a test that needs the old
 * grid must keep a reference before replacing it.
 */
using Synapse.Engine;
using Synapse.Game.Games.Kakurasu;
using Synapse.Game.Ui;
using KakurasuController = Synapse.Game.Games.Kakurasu.Kakurasu;

namespace Synapse.Game.Tests.Games.Kakurasu;

public class KakurasuTests
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(6, 5)]
    public void A_board_shaded_to_meet_every_target_is_solved_and_takes_no_more_taps(int size, int seed)
    {
        // The solver sees only the shown targets, so its shading may differ from the one the board
        // was built from; the board has to accept it all the same.
        var screen = KakurasuScreenProbe.Open(seed).Tap("Size" + size);
        var (rows, columns) = screen.TargetsShown();
        var solution = KakurasuSolver.Solve(rows, columns);
        Assert.NotNull(solution);
        Assert.False(screen.IsShown("SolvedText"));

        foreach (var (c, r) in solution) screen.TapCell(c, r);

        var board = screen.Board;
        Assert.True(board.DoesPlayerWin());
        // Rows and columns both count as lines, so a solved 3 x 3 board has 6 of them.
        Assert.Equal(2 * size, board.m_numberOfCorrectlyCompletedLines);
        // A clue reads "current/target"; the part after the slash must equal the part before it,
        // as in "4/4".
        Assert.All(screen.ClueTexts(), text => Assert.Equal(text[(text.IndexOf('/') + 1)..], text[..text.IndexOf('/')]));
        Assert.True(screen.IsShown("SolvedText"));
        Assert.Equal(Palette.Success, board.Owner.Require<Image>().Outline);
        Assert.True(screen.Get("NewBoardButton").Require<Animator>().GetBool(KakurasuController.OfferFlag));

        var clues = screen.ClueTexts();
        // Taps a shaded cell and the last corner. An accepted tap would add or remove the cell's
        // number in its row and column clues. With an empty solution the first tap falls on 1,1,
        // which must then stay unshaded.
        var (firstC, firstR) = solution.Count > 0 ? solution[0] : (1, 1);
        screen.TapCell(firstC, firstR).TapCell(size, size);

        Assert.Equal(clues, screen.ClueTexts());
        Assert.Equal(solution.Count > 0, screen.IsShaded(firstC, firstR));
        Assert.True(board.DoesPlayerWin());
    }

    [Fact]
    public void New_board_replaces_a_solved_board_with_a_fresh_one_of_the_same_size()
    {
        var screen = KakurasuScreenProbe.Open(seed: 7);
        var (rows, columns) = screen.TargetsShown();
        foreach (var (c, r) in KakurasuSolver.Solve(rows, columns)!) screen.TapCell(c, r);
        // Taken before the button is tapped, because screen.Board returns the new grid afterwards.
        var solved = screen.Board;

        screen.Tap("NewBoardButton");

        Assert.True(solved.Owner.IsDestroyed);
        Assert.Equal(4, screen.Board.m_sizeOfGrid);
        Assert.False(screen.Board.DoesPlayerWin());
        Assert.False(screen.IsShown("SolvedText"));
        Assert.False(screen.Get("NewBoardButton").Require<Animator>().GetBool(KakurasuController.OfferFlag));
        Assert.Equal(Palette.SurfaceOutline, screen.Board.Owner.Require<Image>().Outline);
        Assert.All(screen.ClueTexts(), text => Assert.StartsWith("0/", text));
    }

    [Fact]
    public void Taps_while_the_run_is_over_change_nothing()
    {
        var screen = KakurasuScreenProbe.Open();
        var clues = screen.ClueTexts();
        // Setting the flag directly blocks taps without playing a run to its end.
        screen.Controller.m_isEndOfGame = true;

        screen.TapCell(1, 1).TapCell(2, 3);

        Assert.False(screen.IsShaded(1, 1));
        Assert.False(screen.IsShaded(2, 3));
        Assert.Equal(clues, screen.ClueTexts());
        Assert.Empty(screen.Audio.Played);

        // The same tap works once the flag is cleared, which shows that the flag alone held it
        // back. Cell 1,1 adds its column number to row 1, hence "1/".
        screen.Controller.m_isEndOfGame = false;
        screen.TapCell(1, 1);

        Assert.True(screen.IsShaded(1, 1));
        Assert.StartsWith("1/", screen.Text("RowClue_1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cells_and_buttons_click_softly_only_while_sounds_are_on(bool soundsOn)
    {
        var screen = KakurasuScreenProbe.Open();
        screen.Profile.m_playSounds = soundsOn;

        // Shading, clearing and the button make one click each, so three in all; the total count
        // below also rules out any other sound.
        screen.TapCell(1, 1).TapCell(1, 1).Tap("NewBoardButton");

        if (soundsOn)
            Assert.Equal(3, screen.Audio.Played.Count(s => s.Clip == "click" && s.Volume == 0.3f));
        Assert.Equal(soundsOn ? 3 : 0, screen.Audio.Played.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_size_button_brings_a_board_of_its_size_and_is_the_one_highlighted(int size)
    {
        var screen = KakurasuScreenProbe.Open();

        screen.Tap("Size" + size);

        Assert.Equal(size, screen.Board.m_sizeOfGrid);
        Assert.True(screen.IsShown(KakurasuScreenProbe.Cell(size, size)));
        // The opening board is 4 x 4, so for size 3 the absence of Cell_4_1 shows that the old
        // cells are gone.
        Assert.False(screen.IsShown(KakurasuScreenProbe.Cell(size + 1, 1)));
        for (var n = 3; n <= 6; n++)
            Assert.Equal(n == size ? KakurasuLayout.Accent : Palette.Surface, screen.Get("Size" + n).Require<Image>().Color);
    }

    [Fact]
    public void The_screen_opens_with_a_four_by_four_board()
    {
        var screen = KakurasuScreenProbe.Open();

        Assert.Equal(4, screen.Board.m_sizeOfGrid);
        Assert.Equal(KakurasuLayout.Accent, screen.Get("Size4").Require<Image>().Color);
    }

    [Fact]
    public void The_tutorial_board_has_its_fixed_targets_and_its_solution_advances_the_tutorial()
    {
        var screen = KakurasuScreenProbe.Open();
        var kakurasu = screen.Controller;
        kakurasu.HowToPlayButton();
        // Leaves step 0, which is what brings the tutorial board; screen.Board throws while there
        // is none.
        kakurasu.NextTutorialStep(true);

        var board = screen.Board;
        Assert.True(board.m_isTutorialGrid);
        var (rows, columns) = screen.TargetsShown();
        // Row 1 needs 1 + 2 + 3 = 6, row 2 needs column 2, and row 3 needs 1 + 3 = 4. By columns
        // the same cells give 1 + 3 = 4, 1 + 2 = 3 and 1 + 3 = 4.
        Assert.Equal([6, 2, 4], rows);
        Assert.Equal([4, 3, 4], columns);

        // Past the scripted taps the player finishes the board freely.
        kakurasu.m_currentTutorialStep = 16;
        screen.TapCells("1,1 2,1 3,1 1,3 2,2 3,3");

        Assert.True(board.DoesPlayerWin());
        Assert.Equal(17, kakurasu.m_currentTutorialStep);
        Assert.True(kakurasu.m_isTutorial);
        // The tutorial's own steps follow a solved tutorial board, not the run's feedback.
        Assert.False(screen.IsShown("SolvedText"));
    }
}
