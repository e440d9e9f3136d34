using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;
using Synapse.Game.Profile;
using Synapse.Game.Ui;
using Grid = Synapse.Game.Games.RotatingMatrix.Grid;

namespace Synapse.Game.Tests.Games.RotatingMatrix;

internal sealed class MatrixStage : ScreenStage<MatrixStage>
{
    public static MatrixStage Open(Action<SavedData>? profile = null, int seed = 1, float fps = 60f)
    {
        var stage = Boot(new MatrixStage(), "RotatingMatrix", new SeededRandom(seed), profile ?? (_ => { }));
        stage.Host.FramesPerSecond = fps;
        return stage;
    }

    public GameManager Manager => Controller<GameManager>();
    public Grid Grid => Manager.m_currentGrid ?? throw new InvalidOperationException("No board.");

    /// <summary>Runs frames until the turn is over and the boxes take taps.</summary>
    public MatrixStage WaitForAnswers() => WaitUntil(() => Manager.m_currentGrid is { m_isIntro: false } g && g.m_blockMatrix[0][0].m_isClickable, 20);

    public IEnumerable<ButtonClick> Boxes => Grid.m_blockMatrix.SelectMany(r => r);
    public ButtonClick AWrongBox => Boxes.First(b => !b.m_wasSelectedOnStart);

    public MatrixStage TapBox(ButtonClick box) => Tap(box.Owner.Name);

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
        var stage = MatrixStage.Open().BeginRun().Frames(1);
        var grid = stage.Grid;
        var start = stage.Host.Time;
        Assert.Equal(3, grid.m_size);
        Assert.Equal(2, grid.m_numberOfRequiredFields);

        var firstLit = stage.FramesUntil(() => grid.m_chosen[0].m_isSelected, 3) + 1 / 60.0;
        var secondLit = stage.FramesUntil(() => grid.m_chosen[1].m_isSelected, 3) + firstLit;
        var dark = stage.FramesUntil(() => !grid.m_chosen[0].m_isSelected, 5) + secondLit;
        Assert.InRange(firstLit, 0.98, 1.04);
        Assert.InRange(secondLit - firstLit, 0.48, 0.52);
        // Dark n - 2 = 1 s after the last light's half second.
        Assert.InRange(dark - secondLit, 1.48, 1.52);
        Assert.Equal("0:15", stage.Clock);

        stage.WaitForAnswers();
        Assert.InRange(stage.Host.Time - start - dark, grid.m_turnSeconds - 0.02, grid.m_turnSeconds + 0.04);
        Assert.Equal("0:15", stage.Clock);
        Assert.Equal(100f * grid.m_turnSeconds, grid.Owner.Rotation, 2);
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

        Assert.Equal(stage.Grid.m_rotationSpeed * stage.Grid.m_turnSeconds, stage.Grid.Owner.Rotation, 2);
    }

    [Fact]
    public void Taps_on_the_turned_grid_reach_the_box_under_the_pointer_and_finding_all_wins_the_board()
    {
        // A seed whose turn ends off the grid's axes.
        var stage = MatrixStage.Open(seed: 2).StartRun().WaitForAnswers();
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
    public void A_wrong_box_flashes_for_half_a_second_and_costs_three_seconds_each_time()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        var wrong = stage.AWrongBox;
        var face = wrong.Owner.FindChild(RotatingMatrixLayout.FaceName)!;

        stage.TapBox(wrong);
        Assert.True(BoardKit.IsSet(face, CellMark.Wrong));
        var penalty = stage.Get("TimeDisplay").FindChild("AddValueText")!.Require<Text>();
        Assert.Equal(("-3", Palette.Error), (penalty.Value, penalty.Color));
        stage.TapBox(wrong).Advance(0.55);
        Assert.False(BoardKit.IsSet(face, CellMark.Wrong));
        stage.TapBox(wrong).Advance(1);

        Assert.Equal(15 - 6, stage.Manager.m_timer!.m_realTimeValue + 1);
        Assert.Equal(2, stage.Audio.Played.Count(p => p.Clip == "fail"));
    }

    [Fact]
    public void Taps_during_the_intro_and_during_a_paused_turn_do_nothing()
    {
        var stage = MatrixStage.Open().StartRun();
        stage.TapBox(stage.Grid.m_chosen[0]).Advance(1.2).TapBox(stage.Grid.m_chosen[0]);
        Assert.Equal(0, stage.Grid.m_numberOfCurrentAnswers);

        stage.WaitUntil(() => stage.Grid.m_shouldRotate).Advance(0.3).Tap("PauseButton");
        var angle = stage.Grid.Owner.Rotation;
        stage.Advance(3);

        Assert.Equal(angle, stage.Grid.Owner.Rotation);
        Assert.False(stage.Grid.m_blockMatrix[0][0].m_isClickable);
        stage.Tap("ResumeButton").WaitForAnswers();
        Assert.Equal(stage.Grid.m_rotationSpeed * stage.Grid.m_turnSeconds, stage.Grid.Owner.Rotation, 2);
    }

    [Fact]
    public void Leaving_right_after_a_win_builds_no_board_on_the_start_menu()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        stage.FindAll().Advance(0.3);

        stage.Tap("BackToMainMenuButton").Advance(4);

        Assert.Null(stage.Manager.m_currentGrid);
        Assert.Equal(0, stage.Count("Matrix"));
        Assert.False(stage.Manager.m_timer!.IsCounting);
    }

    [Fact]
    public void A_board_finished_at_zero_is_won_once_time_is_bought()
    {
        var stage = MatrixStage.Open().StartRun().WaitForAnswers();
        // Five wrong boxes at once: their 15 s of penalties reach the clock together, 0.8 s later,
        // just before the clock's next step notices 0:00.
        foreach (var wrong in stage.Boxes.Where(b => !b.m_wasSelectedOnStart).Take(5).ToList()) stage.TapBox(wrong);
        stage.Advance(0.85);
        Assert.Equal(0, stage.Manager.m_timer!.m_currentTime);
        Assert.False(stage.IsShown("BuyMoreTimePopup"));

        stage.FindAll();
        Assert.Equal(0, stage.Manager.m_boardsCounter);
        stage.WaitUntil(() => stage.IsShown("BuyMoreTimePopup"), 2);
        stage.Tap("BuyTimeButton").WaitForNextBoard();

        Assert.Equal(1, stage.Manager.m_boardsCounter);
        Assert.True(stage.Manager.m_timer!.m_currentTime > 20);
    }

    [Fact]
    public void The_tutorial_after_a_high_level_run_asks_for_level_zeros_boxes_and_ends_when_they_are_found()
    {
        var stage = MatrixStage.Open(d => d.m_rotatingMatrixLevel = 40);
        stage.Manager.m_level = 45;

        stage.Tap("HowToPlayButton").Advance(0.5);
        Assert.True(stage.IsShown("TutorialStep0"));
        stage.Tap("TutorialNextButton0").WaitForAnswers();

        Assert.Equal(2, stage.Grid.m_numberOfRequiredFields);
        Assert.True(stage.IsShown("TutorialStep2"));
        stage.TapBox(stage.AWrongBox).FindAll();
        Assert.True(stage.IsShown("TutorialStep3"));
        Assert.Equal(0, stage.Manager.m_scoreValue);
        Assert.Equal(40, stage.StoredProfile.m_rotatingMatrixLevel);
    }
}
