/*
 * Plays the tutorial through the real screen, by taps on named buttons and tiles, and checks which
 * step, cover and buttons are shown. AtCheckStep carries a stage through steps 0 to 3, and most
 * tests start from it with the board still unsolved. From there a press of the check button leads
 * either to the retry step 5 or to the last step 6. Tests that need a solved board get one from
 * NetworkSolver, either by tapping the turns or by turning the tiles in the rules alone.
 */
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

/// <summary>The tutorial as a player goes through it: explain, turn a tile, explain, check until solved.</summary>
public class NetworkTutorialTests
{
    private static string Step(int i) => "TutorialStep" + i;

    /// <summary>Opens the tutorial and goes to the check step, the board still unsolved.</summary>
    private static NetworkStage AtCheckStep(int seed = 1)
    {
        // Step 1 has no button in this chain: the turn of tile (0, 0) is what moves the tutorial
        // on to step 2, so the order of these taps cannot change.
        var stage = NetworkStage.Open(seed).Tap("HowToPlayButton").Advance(0.5);
        stage.Tap("TutorialNextButton0").TapTile(0, 0).Tap("TutorialNextButton2").Tap("TutorialNextButton3");
        Assert.True(stage.IsShown(Step(4)));
        return stage;
    }

    [Fact]
    public void The_first_steps_explain_over_a_cover_and_a_turn_of_any_tile_moves_on()
    {
        var stage = NetworkStage.Open().Tap("HowToPlayButton").Advance(0.5);

        Assert.True(stage.IsShown(Step(0)));
        Assert.True(stage.IsShown("TransparentPanel"));
        Assert.False(stage.HasBoard);

        stage.Tap("TutorialNextButton0");

        Assert.Equal(2, stage.Size);
        Assert.False(stage.IsShown("TransparentPanel"));
        Assert.False(stage.Host.IsPressable(NetworkBoard.CheckButtonName));
        var picture = stage.Picture;

        stage.RightTapTile(1, 1);

        Assert.NotEqual(picture, stage.Picture);
        Assert.True(stage.IsShown(Step(2)));
        Assert.True(stage.IsShown("TransparentPanel"));
        Assert.False(stage.IsShown("TimeDisplay"));
    }

    [Fact]
    public void While_a_step_explains_the_cover_takes_the_taps_and_tiles_do_not_turn()
    {
        var stage = NetworkStage.Open().Tap("HowToPlayButton").Advance(0.5);
        stage.Tap("TutorialNextButton0").TapTile(0, 0);
        var picture = stage.Picture;

        // A tap aimed at a tile lands on the cover, which moves the tutorial on as NEXT would.
        var hit = stage.Host.TapWhere(stage.Get(NetworkStage.TileName(0, 1)));
        Assert.Equal("TransparentPanel", hit?.Name);
        Assert.True(stage.IsShown(Step(3)));

        // Calls the tile directly, past the cover, to show that the board itself refuses the turn
        // and does not depend on the cover to catch taps.
        stage.Board.Tile(0, 1).Tap(clockwise: true);

        Assert.Equal(picture, stage.Picture);
    }

    [Fact]
    public void A_failed_check_shows_the_retry_step_and_a_solved_one_the_last_step_without_points()
    {
        var stage = AtCheckStep();
        // Precondition: if this seed left the board solved after the one turn in AtCheckStep, the
        // check below would pass and never reach step 5.
        Assert.NotNull(stage.Board.m_board.FindFault());
        // The list already holds sounds from the earlier taps, so only those after this count can
        // prove that the check played "fail".
        var sounds = stage.Audio.Played.Count;

        stage.Tap(NetworkBoard.CheckButtonName);

        Assert.True(stage.IsShown(Step(5)));
        Assert.False(stage.IsShown(Step(4)));
        Assert.Equal(1, stage.Count("PopupWrong"));
        Assert.Contains(stage.Audio.Played.Skip(sounds), s => s.Clip == "fail");

        // a turn clears the step's text off the board
        stage.TapTile(0, 0);
        Assert.False(stage.IsShown(Step(5)));
        // Three more taps complete a full turn of the tile. The solving turns are then made
        // without taps, and only the check button can end the step.
        stage.TapTile(0, 0, times: 3).TurnIntoSolvedPosition().Tap(NetworkBoard.CheckButtonName).Advance(1);

        Assert.True(stage.IsShown(Step(6)));
        Assert.False(stage.IsShown(NetworkBoard.CheckButtonName));
        Assert.Equal(0, stage.Manager.m_scoreValue);
        Assert.False(stage.Manager.m_isBoardSolved);
    }

    [Fact]
    public void A_board_solved_before_any_turn_at_the_check_step_hides_that_steps_text()
    {
        // A tap on a tile would clear the step's text by itself. Turning in the rules only leaves
        // that work to the check.
        var stage = AtCheckStep().TurnIntoSolvedPosition();

        stage.Tap(NetworkBoard.CheckButtonName);

        Assert.False(stage.IsShown(Step(4)));
        Assert.False(stage.IsShown(Step(5)));
        Assert.True(stage.IsShown(Step(6)));
    }

    [Fact]
    public void Turns_that_solve_the_board_wait_for_check_and_the_last_step_turns_no_tile()
    {
        var stage = AtCheckStep();
        // SolveBoard does not fit here: it throws unless m_isBoardSolved is set, and the tutorial
        // waits for the check button instead.
        var turns = NetworkSolver.Solve(stage.Board.m_board)!;

        for (var i = 0; i < stage.Size; i++)
        for (var j = 0; j < stage.Size; j++)
            stage.TapTile(i, j, turns[i, j]);

        Assert.True(stage.Board.m_board.IsSolved());
        Assert.Equal(GameManager.CheckStep, stage.Manager.m_currentTutorialStep);
        Assert.False(stage.IsShown(Step(6)));
        stage.Tap(NetworkBoard.CheckButtonName);
        Assert.True(stage.IsShown(Step(6)));

        var picture = stage.Picture;
        stage.TapTile(0, 0).RightTapTile(1, 1);
        Assert.Equal(picture, stage.Picture);
    }

    [Fact]
    public void The_last_step_leaves_the_tutorial_for_the_start_menu()
    {
        var stage = AtCheckStep().TurnIntoSolvedPosition().Tap(NetworkBoard.CheckButtonName);

        stage.Tap("TutorialDoneButton").Advance(1);

        Assert.False(stage.HasBoard);
        Assert.False(stage.Manager.m_isTutorial);
        Assert.True(stage.StoredProfile.m_wasNetworkTutorialPlayed);
    }
}
