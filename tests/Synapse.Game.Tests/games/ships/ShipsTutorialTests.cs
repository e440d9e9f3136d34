/*
 * Plays the "Ships" tutorial on a booted screen, step by step, and checks which input moves it on.
 * AtStep does the walking for the tests: it opens the tutorial from the start menu, performs the
 * action each step waits for, and asserts that it arrived. A test then acts on that step and reads
 * the step number, the drawn marking or the visible objects. Steps have to be passed in order,
 * because the tap steps leave marks on the board that the following steps start from.
 */
using Synapse.Engine;
using Synapse.Game.Games.Ships;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Ships;

/// <summary>The tutorial: one cell taken through its three states, the panels, the solution shown, the player's own try.</summary>
public class ShipsTutorialTests
{
    /// <summary>
    /// Uses the given screen if there is one, so a test can enter the tutorial again without
    /// booting; the second that passes lets the change of view finish.
    /// </summary>
    private static ShipsStage OpenTutorial(ShipsStage? screen = null) =>
        (screen ?? ShipsStage.Open()).Tap(StartMenuPanel.HowToPlayName).Advance(1);

    /// <summary>Walks the tutorial to <paramref name="step"/>: cell (1, 1) for the three tap steps, NEXT for the rest.</summary>
    private static ShipsStage AtStep(int step, ShipsStage? screen = null)
    {
        screen = OpenTutorial(screen);
        // Handles the steps before the wanted one. The three taps on (1, 1) make it ship, water
        // and empty again, so the board is blank once the tap steps are over.
        for (var i = 0; i < step; i++)
        {
            if (i is GameManager.TapToMarkStep or GameManager.TapToCrossStep or GameManager.TapToClearStep) screen.TapCell(1, 1);
            else screen.Tap("TutorialNextButton" + i);
        }
        // Checked here so that a walk that got stuck fails at once, not later as a puzzling result
        // in the calling test.
        Assert.Equal(step, screen.Game.m_currentTutorialStep);
        Assert.True(screen.IsShown("TutorialStep" + step));
        return screen;
    }

    /// <summary>
    /// Each case gives the step, the taps, the step expected afterwards and the drawing. In step 2,
    /// a tap on (0, 0) leaves both step and ship alone, while one on (1, 1) turns the ship into
    /// water and leads to step 3.
    /// </summary>
    [Theory]
    // the first tap picks any cell; only that cell moves the next two steps
    [InlineData(1, "0,2", 2, "..o ... ...")]
    [InlineData(2, "0,0", 2, "... .o. ...")]
    [InlineData(2, "1,1", 3, "... .x. ...")]
    [InlineData(3, "2,2", 3, "... .x. ...")]
    [InlineData(3, "1,1", 4, "... ... ...")]
    // the explanations only look at the board
    [InlineData(4, "1,1", 4, "... ... ...")]
    [InlineData(8, "0,0", 8, "... ... ...")]
    public void Each_step_takes_only_the_taps_it_asks_for(int step, string taps, int stepAfter, string drawn)
    {
        var screen = AtStep(step).TapCells(taps);

        Assert.Equal(stepAfter, screen.Game.m_currentTutorialStep);
        Assert.Equal(drawn, screen.Drawn);
    }

    /// <summary>The three tap steps wait for taps: a right click on the very cell, or the keyboard, moves nothing on.</summary>
    [Theory]
    [InlineData(GameManager.TapToMarkStep, "... ... ...")]
    [InlineData(GameManager.TapToCrossStep, "... .o. ...")]
    [InlineData(GameManager.TapToClearStep, "... .x. ...")]
    public void The_tap_steps_take_no_right_click_and_no_key(int step, string drawn)
    {
        var screen = AtStep(step);
        // The walk makes clicks of its own, so they are counted first; refused input must add
        // none.
        var clicks = screen.Played(Sounds.Click);

        // On a normal board these would cross the cell, show the cursor, mark a ship and cross it;
        // here none may change anything.
        screen.RightClickCell(1, 1).Key(Key.Down).Key(Key.Space).Key(Key.Delete);

        Assert.Equal(step, screen.Game.m_currentTutorialStep);
        Assert.Equal(drawn, screen.Drawn);
        Assert.Equal(clicks, screen.Played(Sounds.Click));
    }

    /// <summary>
    /// The cases expecting no frame at all make sure that one disappears again when its explanation
    /// is over.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(GameManager.CluesStep, true, false)]
    [InlineData(GameManager.ClueMarksStep, true, false)]
    [InlineData(6, false, false)]
    [InlineData(GameManager.LegendStep, false, true)]
    [InlineData(8, false, false)]
    public void The_steps_about_the_clues_and_the_legend_frame_them(int step, bool clues, bool legend)
    {
        var screen = AtStep(step);

        Assert.Equal(clues, screen.IsShown(BoardCreator.ColumnCluesFrameName));
        Assert.Equal(clues, screen.IsShown(BoardCreator.RowCluesFrameName));
        Assert.Equal(legend, screen.IsShown(BoardCreator.LegendFrameName));
    }

    [Fact]
    public void The_solution_is_shown_then_cleared_for_the_players_own_try()
    {
        var screen = AtStep(GameManager.ShowSolutionStep);
        // Cast flattens the two-dimensional arrays row by row, so the marks are compared cell by
        // cell with the solution.
        Assert.Equal(ShipsOracle.Solution(screen.Board).Cast<bool>(), ShipsOracle.Marks(screen.Marking).Cast<bool>());
        Assert.Equal(screen.Board.m_shipSizesDict, screen.Marking.m_playerShipSizes);
        Assert.False(screen.IsShown(GameManager.CheckButtonName));

        // Leaving the step has to empty the board and bring out CHECK and CLEAR, which the player
        // needs for the own try.
        screen.Tap("TutorialNextButton" + GameManager.ShowSolutionStep);

        Assert.Equal("... ... ...", screen.Drawn);
        Assert.True(screen.Host.IsPressable(GameManager.CheckButtonName));
        Assert.True(screen.Host.IsPressable(GameManager.ClearButtonName));
    }

    [Fact]
    public void A_wrong_check_says_not_yet_and_a_right_one_ends_the_tutorial_without_any_tap_judging_it()
    {
        var screen = AtStep(GameManager.SolveStep);

        // Nothing has been marked yet, so this check must fail and replace the solve panel with
        // the "not yet" one.
        screen.Tap(GameManager.CheckButtonName);
        Assert.Equal(GameManager.WrongCheckStep, screen.Game.m_currentTutorialStep);
        Assert.False(screen.IsShown("TutorialStep" + GameManager.SolveStep));

        // Solved by taps, the board waits for CHECK.
        screen.SolveBoard();
        // SolveBoard taps each fleet cell once, so it relies on an empty board. The marking is
        // right now, yet the step stays and no popup appears until CHECK is pressed.
        Assert.Equal(GameManager.WrongCheckStep, screen.Game.m_currentTutorialStep);
        Assert.Equal(0, screen.Count("CorrectBoardPopup"));

        screen.Tap(GameManager.CheckButtonName);
        Assert.Equal(GameManager.DoneStep, screen.Game.m_currentTutorialStep);
        Assert.True(screen.IsShown("TutorialStep" + GameManager.DoneStep));
        Assert.False(screen.IsShown("TutorialStep" + GameManager.WrongCheckStep));
        Assert.False(screen.IsShown(GameManager.CheckButtonName));
        // The tutorial's solved board earns no points.
        Assert.Equal(0, screen.Game.m_scoreValue);
        var drawn = screen.Drawn;
        // After the last step the board is closed to taps, so the drawing must stay the same.
        screen.TapCells("0,0 1,1");
        Assert.Equal(drawn, screen.Drawn);

        screen.Tap("TutorialDoneButton").Advance(1);
        Assert.False(screen.HasBoard);
    }

    [Fact]
    public void The_controls_stay_in_place_through_tutorial_back_and_tutorial_again()
    {
        var screen = ShipsStage.Open();
        for (var round = 0; round < 3; round++)
        {
            // Passing the same screen matters: an offset added on each entry would only show from
            // the second round on.
            AtStep(GameManager.SolveStep, screen);
            // Where this board's legend leaves room, every time: no offset piles up.
            Assert.Equal(screen.Creator.m_geometry.ControlsY, screen.Get(GameManager.CheckButtonName).Position.Y);
            Assert.Equal(screen.Creator.m_geometry.ControlsY, screen.Get(GameManager.ClearButtonName).Position.Y);
            screen.Back().Advance(1.5);
        }
    }
}
