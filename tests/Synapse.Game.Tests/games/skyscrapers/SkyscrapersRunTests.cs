using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>Skyscrapers' differences from the shared run: its start-level ladder, its unlocking and its solved-board step.</summary>
public class SkyscrapersRunTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(11, 11)]
    // a damaged profile is read inside 1 … 11
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(40, 11)]
    public void Only_the_unlocked_start_levels_can_be_pressed(int stored, int pressable)
    {
        var screen = SkyscrapersStage.Open(profile: d => d.m_skyscrapersLevel = stored);

        for (var i = 0; i < 11; i++)
        {
            Assert.Equal(i < pressable, screen.Host.IsPressable("LevelButton" + i));
            Assert.Equal(i >= pressable, screen.Get("LevelButton" + i).FindChild(LevelButton.LockName)!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1, 3, 3, "BOARDS 0/8", "1:00")]
    [InlineData(2, 4, 8, "BOARDS 0/7", "1:00")]
    [InlineData(3, 4, 5, "BOARDS 0/4", "1:00")]
    [InlineData(4, 5, 11, "BOARDS 0/3", "1:00")]
    [InlineData(5, 5, 8, "BOARDS 0/3", "1:15")]
    [InlineData(6, 6, 18, "BOARDS 0/3", "1:30")]
    [InlineData(7, 6, 12, "BOARDS 0/2", "3:00")]
    [InlineData(8, 6, 8, "BOARDS 0/2", "4:40")]
    [InlineData(9, 6, 4, "BOARDS 0/1", "5:00")]
    [InlineData(10, 6, 2, "BOARDS 0/1", "6:40")]
    [InlineData(11, 6, 0, "MAX LEVEL", "7:40")]
    public void Each_start_level_begins_at_its_game_level_on_its_template_with_its_clock(
        int startLevel, int size, int hints, string counter, string clock)
    {
        var screen = SkyscrapersStage.OpenAllUnlocked().BeginRun(startLevel - 1);

        Assert.Equal(size, screen.Size);
        Assert.Equal(hints, screen.GivenCount());
        Assert.Equal(SkyscrapersLevels.m_mapLevelToButton[startLevel - 1], screen.Controller.m_level);
        Assert.Equal(counter, screen.Text("NextLevelInfo"));
        Assert.Equal(clock, screen.Clock);
    }

    [Fact]
    public void Start_level_one_plays_eight_boards_then_counts_start_level_two_and_unlocks_it()
    {
        var screen = SkyscrapersStage.Open(seed: 5).StartAt(1);

        for (var i = 1; i <= 7; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal(3, screen.Size);
            Assert.Equal("BOARDS " + i + "/8", screen.Text("NextLevelInfo"));
        }
        Assert.Equal(0, screen.Count("NextBoardPopup"));
        Assert.Equal(1, screen.StoredProfile.m_skyscrapersLevel);

        screen.SolveBoard();
        Assert.Equal("BOARDS 8/8", screen.Text("NextLevelInfo"));
        // The stage popup comes after "CORRECT!", and the next board once it has gone.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5).WaitForNextBoard();
        Assert.False(screen.IsShown("NextBoardPopup"));

        Assert.Equal(4, screen.Size);
        Assert.Equal(9, screen.Controller.m_level);
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        Assert.Equal(2, screen.StoredProfile.m_skyscrapersLevel);
        // Level 9 on the 4 x 4 template: eight given cells, and the 3 x 3 boards' seven points each.
        Assert.Equal(8, screen.GivenCount());
        screen.Advance(1);
        Assert.Equal((8 * 7).ToString(), screen.Text("ScoreText"));
    }

    [Theory]
    // a player who had unlocked less climbs one start level per board passed
    [InlineData(9, 9, 10)]
    [InlineData(10, 10, 11)]
    // nothing before the run reaches the next start level, never past 11, never lower than it was
    [InlineData(9, 10, 10)]
    [InlineData(10, 11, 11)]
    [InlineData(9, 11, 11)]
    public void Passing_a_start_level_unlocks_at_most_the_next_one(int startLevel, int stored, int unlockedAfter)
    {
        var screen = SkyscrapersStage.Open(profile: d => d.m_skyscrapersLevel = stored).StartAt(startLevel);

        screen.SolveAndWaitForNext();

        Assert.Equal(unlockedAfter, screen.StoredProfile.m_skyscrapersLevel);
        Assert.Equal(startLevel == 10 ? "MAX LEVEL" : "BOARDS 0/1", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void Beyond_the_table_every_board_is_six_by_six_without_hints_for_nine_thousand_points()
    {
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 3).StartAt(11);

        screen.SolveAndWaitForNext();

        Assert.Equal(36, screen.Controller.m_level);
        Assert.Equal(0, screen.GivenCount());
        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));
        screen.Advance(1);
        Assert.Equal("9000", screen.Text("ScoreText"));
    }

    [Fact]
    public void A_second_check_or_tap_after_the_win_pays_nothing_more_and_climbs_no_further()
    {
        var screen = SkyscrapersStage.Open(seed: 2).StartAt(1);
        screen.SolveBoard();

        screen.Check().Check().Key(Key.Enter).TapCell(1, 1).Tap(SkyscrapersScreen.ClearButtonName);
        Assert.NotEqual("", screen.Digit(1, 1));
        screen.WaitForNextBoard().Advance(1);

        Assert.Equal("7", screen.Text("ScoreText"));
        Assert.Equal(2, screen.Controller.m_level);
        Assert.Equal("BOARDS 1/8", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void A_board_finished_after_buying_time_wins_and_the_run_goes_on()
    {
        var screen = SkyscrapersStage.Open(seed: 4).StartAt(1).RunOutTheClock();
        Assert.True(screen.IsShown("BuyMoreTimePopup"));

        screen.Tap("BuyTimeButton");
        // Until the clock runs again the board takes nothing.
        screen.Advance(0.5);
        var solution = screen.Solutions()[0];
        screen.Enter(solution);
        Assert.False(screen.Controller.m_isBoardSolved);

        screen.Advance(0.6).Enter(solution);

        Assert.True(screen.Controller.m_isBoardSolved);
        screen.WaitForNextBoard();
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.True(screen.Run.m_timer!.IsCounting);
        Assert.Equal("BOARDS 1/8", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void The_run_s_end_leaves_the_boards_counter_as_it_stood()
    {
        var screen = SkyscrapersStage.Open(seed: 6).StartAt(1).SolveAndWaitForNext().RunOutTheClock();

        screen.EndRunAndWaitForScores();

        // faded out with the rest of the game screen, its text unchanged
        Assert.Equal("BOARDS 1/8", screen.Runtime.FindAnywhere("NextLevelInfo")!.GetInChildren<Text>()!.Value);
        Assert.True(screen.Controller.m_isEndOfGame);
    }

    [Fact]
    public void Playing_again_counts_from_the_start_level_chosen_not_the_one_the_run_reached()
    {
        var screen = SkyscrapersStage.Open(seed: 7).StartAt(1);
        for (var i = 0; i < 8; i++) screen.SolveAndWaitForNext();
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        screen.RunOutTheClock().EndRunAndWaitForScores();

        screen.Tap("PlayAgainButton").WaitForBoard();

        Assert.Equal(3, screen.Size);
        Assert.Equal(1, screen.Controller.m_level);
        Assert.Equal("BOARDS 0/8", screen.Text("NextLevelInfo"));
        Assert.Equal("1:00", screen.Clock);
    }
}
