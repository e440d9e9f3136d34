/*
 * Plays the Skyscrapers tutorial on a test stage by tapping named elements and reading back the
 * controller, the grid and the stored profile. AtStep opens a new tutorial and replays s_walk up
 * to the wanted step, so a test starts from a state reached by real moves and shares no stage with
 * another. Board and Selected turn the screen into short strings, which lets a test compare the
 * whole board before and after a move. The tests then cover refused and accepted taps, the
 * position at a step, both ways out, right clicks and keys.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>The tutorial: its fixed board, the one move each step waits for, the cells it fills, and its end.</summary>
public class SkyscrapersTutorialTests
{
    /// <summary>What moves the tutorial on from each step: the element tapped, or null for the step's NEXT button.</summary>
    private static readonly string?[] s_walk =
    [
        null,                 // 0
        "Cell_2_2",           // 1: select a cell
        "Cell_2_2",           // 2: tap it again (1)
        "NumberButton3",      // 3: a digit (3)
        "EraserButton",       // 4: erase it
        null, null,           // 5, 6
        "ClearButton",        // 7
        null, null, null, null, null, null, // 8 to 13
        "CheckButton",        // 14
    ];

    /// <summary>
    /// The second of waiting lets the tutorial open before the first tap.
    /// </summary>
    private static SkyscrapersStage OpenTutorial() => SkyscrapersStage.Open().Tap("HowToPlayButton").Advance(1);

    /// <summary>
    /// Replays the first `step` entries of s_walk, so 15, the length of the walk, is the highest
    /// step it can reach. AtStep(3) taps TutorialNextButton0, then Cell_2_2 twice.
    /// </summary>
    private static SkyscrapersStage AtStep(int step)
    {
        var screen = OpenTutorial();
        for (var i = 0; i < step; i++) screen.Tap(s_walk[i] ?? "TutorialNextButton" + i);
        // A tap refused on the way would leave the tutorial behind; this stops the test here
        // instead of letting it go on from the wrong step.
        Assert.Equal(step, screen.Controller.m_currentTutorialStep);
        return screen;
    }

    /// <summary>The board row by row, "." for an empty cell.</summary>
    private static string Board(SkyscrapersStage screen) =>
        string.Join("/", Enumerable.Range(1, 3).Select(r => string.Concat(Enumerable.Range(1, 3).Select(c => screen.Digit(r, c) is { Length: > 0 } d ? d : "."))));

    /// <summary>
    /// Lists selected cells as indices counted row by row from 0: cell (2, 2) is 4, because 4 / 3 +
    /// 1 and 4 % 3 + 1 both give 2. With no selection it gives "".
    /// </summary>
    private static string Selected(SkyscrapersStage screen) =>
        string.Join(" ", Enumerable.Range(0, 9).Where(k => screen.IsSelected(k / 3 + 1, k % 3 + 1)));

    [Fact]
    public void The_tutorial_board_is_the_fixed_square_with_its_clues()
    {
        var screen = AtStep(1);

        // The grid holds the solution while the cells still show nothing. The clues follow from
        // it: row 312 shows one building from the left, as the 3 hides the rest, and two from the
        // right, 2 and then 3.
        Assert.Equal(["123", "312", "231"], screen.Grid.m_currentGrid);
        Assert.Equal([3, 1, 2], screen.Clues(ClueSide.Left));
        Assert.Equal([1, 2, 2], screen.Clues(ClueSide.Right));
        Assert.Equal([2, 2, 1], screen.Clues(ClueSide.Top));
        Assert.Equal([2, 1, 3], screen.Clues(ClueSide.Bottom));
        Assert.Equal(".../.../...", Board(screen));
        Assert.Equal(0, screen.GivenCount());
    }

    /// <summary>
    /// Steps 5, 6, 10 and 13 wait for their NEXT button, so even a control that another step
    /// accepts is refused there. Step 3 takes 2 as well as the 3 used in s_walk: the digit itself
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData(1, "Cell_2_2", true, 2)]
    [InlineData(1, "NumberButton1", false, 1)]
    [InlineData(1, "CheckButton", false, 1)]
    [InlineData(2, "Cell_1_1", false, 2)]
    [InlineData(2, "Cell_2_2", true, 3)]
    [InlineData(3, "EraserButton", false, 3)]
    [InlineData(3, "Cell_2_2", false, 3)]
    [InlineData(3, "NumberButton2", true, 4)]
    [InlineData(4, "NumberButton1", false, 4)]
    [InlineData(4, "EraserButton", true, 5)]
    [InlineData(5, "Cell_2_2", false, 5)]
    [InlineData(6, "ClearButton", false, 6)]
    [InlineData(7, "CheckButton", false, 7)]
    [InlineData(7, "Cell_3_3", false, 7)]
    [InlineData(7, "ClearButton", true, 8)]
    [InlineData(10, "Cell_1_1", false, 10)]
    [InlineData(13, "CheckButton", false, 13)]
    [InlineData(14, "ClearButton", false, 14)]
    [InlineData(14, "Cell_2_2", false, 14)]
    [InlineData(14, "CheckButton", true, 15)]
    [InlineData(15, "Cell_1_1", false, 15)]
    public void Each_step_takes_only_the_move_it_waits_for(int step, string tapped, bool accepted, int stepAfter)
    {
        var screen = AtStep(step);
        var board = Board(screen);
        var selected = Selected(screen);
        // The sound count shows whether a tap had any audible effect; a refused one must stay
        // silent.
        var clicks = screen.Host.Sounds.Count;

        screen.Tap(tapped);

        Assert.Equal(stepAfter, screen.Controller.m_currentTutorialStep);
        Assert.True(screen.IsShown("TutorialStep" + stepAfter));
        // For an accepted move only the step and its panel are checked here; the boards that
        // follow are pinned by the next theory.
        if (!accepted)
        {
            Assert.Equal(board, Board(screen));
            Assert.Equal(selected, Selected(screen));
            Assert.Equal(clicks, screen.Host.Sounds.Count);
        }
    }

    /// <summary>
    /// Selections use the indices of Selected: "2 3 7" means cells (1, 3), (2, 1) and (3, 2), where
    /// the three 3s stand.
    /// </summary>
    [Theory]
    // the player's own moves: select, cycle to 1, type 3 over it, erase
    [InlineData(2, ".../.../...", "4")]
    [InlineData(3, ".../.1./...", "4")]
    [InlineData(4, ".../.3./...", "4")]
    [InlineData(5, ".../.../...", "4")]
    // what the tutorial fills; step 11 points at its three 3s
    [InlineData(7, "12./3.2/..1", "")]
    [InlineData(8, ".../.../...", "")]
    [InlineData(11, "..3/3../.3.", "2 3 7")]
    [InlineData(12, "..3/3../.3.", "2 3 7")]
    [InlineData(13, "123/3.2/.31", "")]
    [InlineData(14, "123/312/231", "")]
    public void Each_step_shows_the_board_it_talks_about(int step, string board, string selected)
    {
        var screen = AtStep(step);

        Assert.Equal(board, Board(screen));
        Assert.Equal(selected, Selected(screen));
    }

    [Fact]
    public void Checking_the_finished_board_leads_to_the_last_panel_without_a_reward_and_its_button_leaves()
    {
        var screen = AtStep(15);
        // Gives a delayed popup or score animation time to appear, so that the absences checked
        // below mean something.
        screen.Advance(2);

        Assert.Equal(0, screen.Controller.m_scoreValue);
        Assert.Equal(0, screen.Count("AddValueText"));
        Assert.False(screen.Controller.m_isBoardSolved);
        Assert.Equal(0, screen.Count("CorrectBoardPopup"));
        Assert.Equal(1, screen.StoredProfile.m_skyscrapersLevel);

        screen.Tap("TutorialDoneButton").Advance(1.5);

        Assert.False(screen.Controller.m_isTutorial);
        Assert.False(screen.HasBoard);
        Assert.True(screen.IsShown("StartGameMenu"));
        Assert.True(screen.StoredProfile.m_wasSkyscrapersTutorialPlayed);
    }

    [Fact]
    public void Back_leaves_the_tutorial_and_a_run_after_it_plays_freely()
    {
        // Step 3 leaves a selected, filled cell behind, so the exit happens in the middle of a
        // move.
        var screen = AtStep(3).Back().Advance(1.5);
        Assert.False(screen.HasBoard);
        Assert.False(screen.Controller.m_isTutorial);

        screen.StartAt(1);

        Assert.Equal(3, screen.GivenCount());
        // Filling in a whole board works only if the tutorial's limit on moves is gone.
        screen.SolveBoard();
        Assert.True(screen.Controller.m_isBoardSolved);
    }

    [Fact]
    public void A_right_click_takes_no_shortcut_past_the_eraser_step()
    {
        // step 3: cell (2, 2) selected and showing 1; step 4 is the one that teaches emptying it
        var screen = AtStep(3);
        var sounds = screen.Host.Sounds.Count;

        // One click on the selected, filled cell and one on an empty, unselected cell: neither may
        // change the step, the digits or the selection.
        screen.Host.SecondaryTap(SkyscrapersScreen.CellName(2, 2));
        screen.Host.SecondaryTap(SkyscrapersScreen.CellName(1, 1));

        Assert.Equal(3, screen.Controller.m_currentTutorialStep);
        Assert.Equal(".../.1./...", Board(screen));
        Assert.Equal("4", Selected(screen));
        Assert.Equal(sounds, screen.Host.Sounds.Count);
    }

    [Fact]
    public void Keys_follow_the_tutorial_s_steps_too()
    {
        var screen = AtStep(1);

        screen.Key(Key.Digit1);
        Assert.Equal(1, screen.Controller.m_currentTutorialStep);
        // With nothing selected, the arrow key selects the first cell, which satisfies step 1 just
        // as a tap does.
        screen.Key(Key.Right);
        Assert.Equal(2, screen.Controller.m_currentTutorialStep);
        Assert.Equal("0", Selected(screen));
        // Step 2 waits for the cell that is selected, here (1, 1) and not the (2, 2) of s_walk.
        // The tap puts in 1 and leads to step 3, where the 3 key replaces it.
        screen.TapCell(1, 1).Key(Key.Digit3);
        Assert.Equal(4, screen.Controller.m_currentTutorialStep);
        Assert.Equal("3", screen.Digit(1, 1));
        screen.Key(Key.Backspace);
        Assert.Equal(5, screen.Controller.m_currentTutorialStep);
        Assert.Equal("", screen.Digit(1, 1));
    }
}
