/*
 * Plays RotatingMatrix runs on a simulated host: boxes light up, go dark, the grid turns, and then
 * the lit ones must be found. MatrixStage opens the screen and wraps the waits and taps, and the
 * tests chain its calls and read the live grid, timer and texts. The usual order is Open,
 * StartRun, WaitForAnswers and then taps, because taps before the turn has ended are ignored. A
 * new board brings a new Grid object, so a test that spans boards must read Grid again or keep the
 * old one on purpose.
 */
using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;
using Synapse.Game.Profile;
using Synapse.Game.Ui;
using Grid = Synapse.Game.Games.RotatingMatrix.Grid;

namespace Synapse.Game.Tests.Games.RotatingMatrix;

internal sealed class MatrixStage : ScreenStage<MatrixStage>
{
    /// <summary>
    /// The fixed seed makes boards repeatable; a test that needs a certain turn picks another seed.
    /// The frame rate is set after booting, so it governs the frames run from then on.
    /// </summary>
    public static MatrixStage Open(Action<SavedData>? profile = null, int seed = 1, float fps = 60f)
    {
        var stage = Boot(new MatrixStage(), "RotatingMatrix", new SeededRandom(seed), profile ?? (_ => { }));
        stage.Host.FramesPerSecond = fps;
        return stage;
    }

    public GameManager Manager => Controller<GameManager>();
    /// <summary>
    /// Throws when no board is up, so a test that may meet that moment reads Manager.m_currentGrid
    /// instead.
    /// </summary>
    public Grid Grid => Manager.m_currentGrid ?? throw new InvalidOperationException("No board.");

    /// <summary>Runs frames until the turn is over and the boxes take taps.</summary>
    public MatrixStage WaitForAnswers() => WaitUntil(() => Manager.m_currentGrid is { m_isIntro: false } g && g.m_blockMatrix[0][0].m_isClickable, 20);

    public IEnumerable<ButtonClick> Boxes => Grid.m_blockMatrix.SelectMany(r => r);
    /// <summary>
    /// The first unlit box in row order. Repeated reads give the same box while the board stays,
    /// which the tests use to tap one box several times.
    /// </summary>
    public ButtonClick AWrongBox => Boxes.First(b => !b.m_wasSelectedOnStart);

    public MatrixStage TapBox(ButtonClick box) => Tap(box.Owner.Name);

    /// <summary>
    /// Loops over a copy, so the taps cannot disturb the loop if they change m_chosen. The last tap
    /// completes the board.
    /// </summary>
    public MatrixStage FindAll()
    {
        foreach (var box in Grid.m_chosen.ToList()) TapBox(box);
        return this;
    }
}

public class RotatingMatrixRunTests
{
    [Fact]
    public void The_intro_lights_the_boxes_half_a_second_apart_keeps_them_then_turns_with_the_clock_standing()
    {
        // BeginRun with a single frame, so that timing starts at the very beginning of the intro.
        var stage = MatrixStage.Open().BeginRun().Frames(1);
        var grid = stage.Grid;
        var start = stage.Host.Time;
        Assert.Equal(3, grid.m_size);
        Assert.Equal(2, grid.m_numberOfRequiredFields);

        // The added 1/60 s is the frame already run above. The later times build on this one, so
        // all three count from the start of the run.
        var firstLit = stage.FramesUntil(() => grid.m_chosen[0].m_isSelected, 3) + 1 / 60.0;
        var secondLit = stage.FramesUntil(() => grid.m_chosen[1].m_isSelected, 3) + firstLit;
        var dark = stage.FramesUntil(() => !grid.m_chosen[0].m_isSelected, 5) + secondLit;
        Assert.InRange(firstLit, 0.98, 1.04);
        Assert.InRange(secondLit - firstLit, 0.48, 0.52);
        // Dark n - 2 = 1 s after the last light's half second.
        Assert.InRange(dark - secondLit, 1.48, 1.52);
        Assert.Equal("0:15", stage.Clock);

        stage.WaitForAnswers();
        // Taking off the time until dark leaves the length of the turn. That time includes the
        // first frame while start was read after it, so the result may be one frame, about 0.017
        // s, short; the lower tolerance of 0.02 covers this.
        Assert.InRange(stage.Host.Time - start - dark, grid.m_turnSeconds - 0.02, grid.m_turnSeconds + 0.04);
        Assert.Equal("0:15", stage.Clock);
        // The turn runs at 100 degrees a second, so a turn of 1.5 s would end at 150.
        Assert.Equal(100f * grid.m_turnSeconds, grid.Owner.Rotation, 2);
        // Just over one second, enough for a single step of the clock from 0:15 to 0:14.
        stage.Advance(1.05);
        Assert.Equal("0:14", stage.Clock);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(24f)]
    public void The_turned_angle_does_not_depend_on_the_frame_rate(float fps)
    {
        var stage = MatrixStage.Open(fps: fps).StartRun().WaitForAnswers();

        // The end angle must be speed times duration. A turn that overshot by part of a frame
        // would miss it by more at 24 frames a second than at 144.
        Assert.Equal(stage.Grid.m_rotationSpeed * stage.Grid.m_turnSeconds, stage.Grid.Owner.Rotation, 2);
    }

    [Fact]
    public void Taps_on_the_turned_grid_reach_the_box_under_the_pointer_and_finding_all_wins_the_board()
    {
        // A seed whose turn ends off the grid's axes.
        var stage = MatrixStage.Open(seed: 2).StartRun().WaitForAnswers();
        // At a multiple of 90 degrees the boxes would fall on the places of an unturned grid, and
        // a hit test that ignored the angle could go unnoticed.
        Assert.NotEqual(0f, stage.Grid.Owner.Rotation % 90f);

        foreach (var box in stage.Grid.m_chosen.ToList())
        {
            Assert.Same(box.Owner, stage.Runtime.HitTest(box.Owner.WorldCenter));
            stage.TapBox(box);
            Assert.True(box.Owner.FindChild(RotatingMatrixLayout.FaceName)!.FindChild(RotatingMatrixLayout.FoundMarkName)!.ActiveSelf);
        }
        stage.WaitForNextBoard().Advance(1);

        Assert.Equal(8, int.Parse(stage.Text("ScoreText")));
        Assert.Equal("BOARDS 1/10", stage.Text("NextLevelInfo"));
        Assert.Equal(1, stage.Manager.m_level);
        Assert.Equal(1, stage.StoredProfile.m_rotatingMatrixLevel);
    }

    [Fact]
    public void No_card_lies_over_a_board_while_its_boxes_light_up_the_stage_card_included()
    {
        var stage = MatrixStage.Open().StartRun();
        // Set inside the wait below, to prove that the stage card did appear and the check on it
        // was not empty.
        var stageCardSeen = false;

        for (var board = 0; board < RotatingMatrixRules.BoardsPerStage; board++)
        {
            stage.WaitForAnswers().FindAll();
            var solved = stage.Grid;
            // The condition doubles as a check made while waiting. The solved grid is kept for
            // comparison, since its own intro is over and it could otherwise end the wait at once.
            stage.WaitUntil(() =>
            {
                var next = stage.Manager.m_currentGrid;
                // The stage's end brings a grid one larger, and its card says so.
                if (stage.IsShown("NextBoardPopup"))
                {
                    stageCardSeen = true;
                    Assert.True(stage.IsShown(Synapse.Game.Run.RunPopups.NextBoardHintName));
                }
                // The loop counts solved boards from 0, so the board now lighting up is board + 2
                // when counted from 1: after board 0 it is the second.
                if (next is not null && !ReferenceEquals(next, solved) && next.m_chosen.Any(b => b.m_isSelected))
                    Assert.False(stage.IsShown("CorrectBoardPopup") || stage.IsShown("NextBoardPopup"), $"a card over the lights of board {board + 2}");
                return next is { m_isIntro: false } && !ReferenceEquals(next, solved) && next.m_blockMatrix[0][0].m_isClickable;
            }, 20);
        }

        Assert.Equal(RotatingMatrixRules.BoardsPerStage, stage.Manager.m_level);
        // One full stage of wins takes the grid from 3 x 3 to 4 x 4.
        Assert.Equal(4, stage.Grid.m_size);
        Assert.True(stageCardSeen);
    }

    [Fact]
    public void Start_buttons_say_the_grid_they_start_on_above_their_level()
    {
        var stage = MatrixStage.Open();
        // Button i stands for a grid of size 3 + i and level 10 × i + 1, so button 2 reads 5×5 and
        // LEVEL 21.
        string[] grids = ["3×3", "4×4", "5×5", "6×6", "7×7"];
        string[] levels = ["LEVEL 1", "LEVEL 11", "LEVEL 21", "LEVEL 31", "LEVEL 41"];

        var shown = Enumerable.Range(0, grids.Length).Select(i => stage.Get("LevelButton" + i)).ToList();

        Assert.Equal(grids, shown.Select(b => b.FindChild(b.Name + "Text")!.Require<Text>().Value));
        Assert.Equal(levels, shown.Select(b => b.FindChild(Synapse.Game.Run.LevelButton.LevelLineName)!.Require<Text>().Value));
    }

    [Fact]
    public void A_wrong_box_flashes_for_half_a_second_and_costs_three_seconds_each_time()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        var wrong = stage.AWrongBox;
        var face = wrong.Owner.FindChild(RotatingMatrixLayout.FaceName)!;

        stage.TapBox(wrong);
        // Its own look: crossed out in red, never lit like a box to remember.
        Assert.True(wrong.IsShowingWrong);
        Assert.False(face.Require<Animator>().GetBool(ButtonClick.SelectedFlag));
        var penalty = stage.Get("TimeDisplay").FindChild("AddValueText")!.Require<Text>();
        Assert.Equal(("-3", Palette.Error), (penalty.Value, penalty.Color));
        // This second tap lands while the box still flashes; the wait is then just longer than the
        // half second of the flash.
        stage.TapBox(wrong).Advance(0.55);
        Assert.False(wrong.IsShowingWrong);
        stage.TapBox(wrong).Advance(1);

        // Three taps but two penalties: the one during the flash costs nothing and makes no sound.
        // 15 - 6 leaves 9, and one second has passed, so the clock holds 8 and the added 1 makes
        // up for it. The full second of waiting also lets the last penalty reach the clock.
        Assert.Equal(15 - 6, stage.Manager.m_timer!.m_realTimeValue + 1);
        Assert.Equal(2, stage.Audio.Played.Count(p => p.Clip == "fail"));
    }

    [Fact]
    public void The_counter_says_how_many_lit_boxes_were_found_once_the_boxes_take_taps()
    {
        var stage = MatrixStage.Open().StartRun();
        Assert.Equal("", stage.Text("FoundCounter"));

        stage.WaitForAnswers();
        Assert.Equal("FOUND 0/2", stage.Text("FoundCounter"));
        // The wrong box must not raise the count, and the lit boxes may be found in any order.
        stage.TapBox(stage.AWrongBox).TapBox(stage.Grid.m_chosen[1]);
        Assert.Equal("FOUND 1/2", stage.Text("FoundCounter"));

        stage.TapBox(stage.Grid.m_chosen[0]).WaitForNextBoard();
        // The next board must not leave a second counter behind.
        Assert.Equal(1, stage.Count("FoundCounter"));
    }

    [Fact]
    public void At_the_end_of_the_run_the_missed_boxes_show_before_the_board_fades()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        var found = stage.Grid.m_chosen[0];
        var missed = stage.Grid.m_chosen[1];
        stage.TapBox(found).RunOutTheClock();
        // While more time can still be bought the missed box stays secret, as the run may go on.
        Assert.False(missed.IsShowingMissed);

        stage.Tap("EndRunButton").Advance(1);
        Assert.True(missed.IsShowingMissed);
        Assert.False(found.IsShowingMissed);
        // Boxes that were never lit must not be marked as missed.
        Assert.DoesNotContain(stage.Boxes, b => !b.m_wasSelectedOnStart && b.IsShowingMissed);
        Assert.True(stage.IsShown(missed.Owner.Name));
        Assert.False(stage.IsShown("BuyMoreTimePopup"));
        // The board is still visible here but no longer takes answers.
        stage.TapBox(stage.AWrongBox);
        Assert.False(stage.AWrongBox.IsShowingWrong);

        stage.WaitUntil(() => stage.IsShown("ScoreScreen") || stage.Runtime.FindAnywhere("TimesUpAnim") is not null, 4);
        Assert.False(stage.Manager.m_isRunLive);
    }

    [Fact]
    public void Arrows_move_a_ring_the_way_they_point_on_the_turned_grid_and_space_takes_its_box()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        var grid = stage.Grid;
        // Single throws unless exactly one box has the focus, so each reading also checks that
        // there is one ring.
        ButtonClick Ringed() => stage.Boxes.Single(b => b.HasFocus);

        stage.Key(Key.Right);
        // The first arrow only places the ring on the first box; moves begin with the next key.
        Assert.Same(grid.m_blockMatrix[0][0], Ringed());
        var moves = 0;
        Key[] keys = [Key.Right, Key.Down, Key.Right, Key.Down, Key.Left, Key.Up, Key.Left, Key.Down, Key.Right, Key.Up];
        foreach (var key in keys)
        {
            var from = Ringed();
            stage.Key(key);
            // An arrow with no box in its direction leaves the ring where it is, which is allowed
            // and not counted.
            if (ReferenceEquals(Ringed(), from)) continue;
            moves++;
            // The box it went to lies the way the arrow points, more than across it.
            var step = Ringed().Owner.WorldCenter - from.Owner.WorldCenter;
            // World Y grows downwards, so Down counts positive Y as along. For Right, a step of
            // (100, 20) gives 100 along and 20 across and passes; (20, 100) would fail.
            var (along, across) = key switch
            {
                Key.Right => (step.X, step.Y),
                Key.Left => (-step.X, step.Y),
                Key.Down => (step.Y, step.X),
                _ => (-step.Y, step.X),
            };
            Assert.True(along > Math.Abs(across), $"{key} went {step}");
        }
        // Half of the ten keys must move the ring, or the direction check would have proved
        // little.
        Assert.True(moves >= 5);

        var ringed = Ringed();
        stage.Key(Key.Space);
        Assert.True(ringed.m_isSelected);
        // The seed decides whether the ring ends on a lit box, so both outcomes are accepted.
        Assert.Equal(ringed.m_wasSelectedOnStart ? 1 : 0, grid.m_numberOfCurrentAnswers);
    }

    [Fact]
    public void Taps_during_the_intro_and_during_a_paused_turn_do_nothing()
    {
        var stage = MatrixStage.Open().StartRun();
        // The second tap comes after 1.2 s, when the first box has lit up at about 1 s, so both a
        // dark and a lit box are tried.
        stage.TapBox(stage.Grid.m_chosen[0]).Advance(1.2).TapBox(stage.Grid.m_chosen[0]);
        Assert.Equal(0, stage.Grid.m_numberOfCurrentAnswers);

        // Pauses 0.3 s into the turn, so the angle is caught partway.
        stage.WaitUntil(() => stage.Grid.m_shouldRotate).Advance(0.3).Tap("PauseButton");
        var angle = stage.Grid.Owner.Rotation;
        stage.Advance(3);

        Assert.Equal(angle, stage.Grid.Owner.Rotation);
        Assert.False(stage.Grid.m_blockMatrix[0][0].m_isClickable);
        stage.Tap("ResumeButton").WaitForAnswers();
        // After resuming, the turn still ends at its full angle: the pause neither adds to it nor
        // cuts it short.
        Assert.Equal(stage.Grid.m_rotationSpeed * stage.Grid.m_turnSeconds, stage.Grid.Owner.Rotation, 2);
    }

    [Fact]
    public void Leaving_right_after_a_win_builds_no_board_on_the_start_menu()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        // 0.3 s after the win the next board is still pending, which is the moment to leave.
        stage.FindAll().Advance(0.3);

        // Four seconds give a pending board ample time to appear if leaving had not cancelled it.
        stage.LeaveRun().Advance(4);

        Assert.Null(stage.Manager.m_currentGrid);
        Assert.Equal(0, stage.Count("Matrix"));
        Assert.False(stage.Manager.m_timer!.IsCounting);
    }

    [Fact]
    public void A_board_finished_at_zero_is_won_once_time_is_bought()
    {
        // A first board has 9 boxes with 2 lit, which leaves 7 wrong ones, enough for the five
        // needed.
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        // Five wrong boxes at once: their 15 s of penalties reach the clock together, 0.8 s later,
        // just before the clock's next step notices 0:00.
        foreach (var wrong in stage.Boxes.Where(b => !b.m_wasSelectedOnStart).Take(5).ToList()) stage.TapBox(wrong);
        stage.Advance(0.85);
        Assert.Equal(0, stage.Manager.m_timer!.m_currentTime);
        Assert.False(stage.IsShown("BuyMoreTimePopup"));

        stage.FindAll();
        // Finding the boxes at zero does not count yet; the win is held until the time is bought.
        Assert.Equal(0, stage.Manager.m_boardsCounter);
        stage.WaitUntil(() => stage.IsShown("BuyMoreTimePopup"), 2);
        stage.Tap("BuyTimeButton").WaitForNextBoard();

        Assert.Equal(1, stage.Manager.m_boardsCounter);
        Assert.True(stage.Manager.m_timer!.m_currentTime > 20);
    }

    [Fact]
    public void The_tutorial_after_a_high_level_run_asks_for_level_zeros_boxes_and_ends_when_they_are_found()
    {
        // The stored level 40 and the manager's 45 both differ from level 0, so a tutorial that
        // took over either would ask for more than two boxes.
        var stage = MatrixStage.Open(d => d.m_rotatingMatrixLevel = 40);
        stage.Manager.m_level = 45;

        stage.Tap("HowToPlayButton").Advance(0.5);
        Assert.True(stage.IsShown("TutorialStep0"));
        stage.Tap("TutorialNextButton0").WaitForAnswers();

        Assert.Equal(2, stage.Grid.m_numberOfRequiredFields);
        // Message 1 passes without a tap, as the boxes light up and turn; message 2 is there once
        // they take answers.
        Assert.True(stage.IsShown("TutorialStep2"));
        stage.TapBox(stage.AWrongBox).FindAll();
        Assert.True(stage.IsShown("TutorialStep3"));
        // The found board stays open under the step's NEXT button: a wrong box still flashes.
        var another = stage.Boxes.Where(b => !b.m_wasSelectedOnStart).Skip(1).First();
        // Skips the first unlit box, which AWrongBox has already tapped and which may still be
        // flashing.
        stage.TapBox(another);
        Assert.True(another.IsShowingWrong);
        // The tutorial leaves both score and stored level untouched.
        Assert.Equal(0, stage.Manager.m_scoreValue);
        Assert.Equal(40, stage.StoredProfile.m_rotatingMatrixLevel);
    }
}
