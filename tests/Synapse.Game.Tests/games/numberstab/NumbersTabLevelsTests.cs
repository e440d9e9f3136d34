using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class NumbersTabLevelsTests
{
    [Theory]
    [InlineData(0, 4, "0,3")]
    [InlineData(4, 4, "0,3")]
    [InlineData(5, 4, "1,2")]
    [InlineData(9, 4, "1,2")]
    [InlineData(10, 4, "0")]
    [InlineData(19, 4, "0")]
    [InlineData(20, 6, "0,5")]
    [InlineData(24, 6, "0,5")]
    [InlineData(25, 9, "0,4,8")]
    [InlineData(27, 9, "0,4,8")]
    [InlineData(28, 9, "2,4,6")]
    [InlineData(29, 9, "2,4,6")]
    [InlineData(30, 9, "2,6")]
    [InlineData(32, 9, "2,6")]
    [InlineData(33, 9, "0,8")]
    [InlineData(34, 9, "0,8")]
    [InlineData(35, 6, "1")]
    [InlineData(39, 6, "1")]
    [InlineData(40, 9, "4")]
    [InlineData(44, 9, "4")]
    // past the table a run keeps its last board
    [InlineData(45, 9, "4")]
    [InlineData(200, 9, "4")]
    public void Each_level_has_its_board_and_frozen_cells(int level, int size, string frozen)
    {
        var board = NumbersTabLevels.BoardFor(level);

        Assert.Equal(size, board.BoardSize);
        Assert.Equal(frozen, string.Join(",", board.FrozenCells));
    }

    [Theory]
    [InlineData(0, 2, 8)]
    [InlineData(9, 2, 8)]
    [InlineData(10, 5, 20)]
    [InlineData(19, 5, 20)]
    [InlineData(20, 13, 60)]
    [InlineData(24, 13, 60)]
    [InlineData(25, 17, 100)]
    [InlineData(29, 17, 100)]
    [InlineData(30, 35, 300)]
    [InlineData(39, 35, 300)]
    [InlineData(40, 50, 1000)]
    [InlineData(45, 50, 1000)]
    [InlineData(500, 50, 1000)]
    public void Each_level_rewards_its_board_with_time_and_points(int level, int seconds, int points) =>
        Assert.Equal(new BoardReward(seconds, points), NumbersTabLevels.RewardFor(level));

    [Theory]
    [InlineData(0, 60)]
    [InlineData(9, 60)]
    [InlineData(10, 90)]
    [InlineData(27, 90)]
    [InlineData(28, null)]
    [InlineData(29, null)]
    [InlineData(30, 90)]
    [InlineData(32, 90)]
    [InlineData(33, null)]
    [InlineData(34, null)]
    [InlineData(35, 90)]
    [InlineData(44, 90)]
    [InlineData(45, 90)]
    public void The_run_clock_is_set_by_the_level_except_where_it_is_left_alone(int level, int? seconds) =>
        Assert.Equal(seconds, NumbersTabLevels.RunSecondsFor(level));

    [Fact]
    public void Every_start_level_sets_the_clock_60_at_the_first_and_90_at_the_others()
    {
        var seconds = NumbersTabLevels.m_mapLevelToButton.Select(NumbersTabLevels.RunSecondsFor);

        Assert.Equal([60, 90, 90, 90, 90, 90, 90], seconds);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(24, 3)]
    [InlineData(25, 4)]
    [InlineData(39, 6)]
    [InlineData(40, 7)]
    [InlineData(99, 7)]
    public void The_highest_level_reached_unlocks_the_start_levels_it_has_passed(int highest, int unlocked) =>
        Assert.Equal(unlocked, NumbersTabLevels.UnlockedStartLevels(highest));

    [Theory]
    // start level (index), its boards, what the info reads after them, the level then
    [InlineData(0, 10, "BOARDS 0/10", 10)]
    [InlineData(1, 10, "BOARDS 0/5", 20)]
    [InlineData(2, 5, "BOARDS 0/5", 25)]
    [InlineData(3, 5, "BOARDS 0/5", 30)]
    [InlineData(4, 5, "BOARDS 0/5", 35)]
    [InlineData(5, 5, "MAX LEVEL", 40)]
    public void A_start_level_boards_lead_to_the_next_start_level(int startIdx, int boards, string info, int levelAfter)
    {
        var stage = new NumbersTabStage();
        stage.Start(startIdx);

        for (var n = 1; n <= boards; n++)
        {
            stage.CountSolvedBoard();
            Assert.Equal(n == boards, stage.ReachedNextStartLevel);
            Assert.Equal(n == boards, stage.AdvanceAfterSolvedBoard());
        }

        Assert.Equal(info, stage.InfoText);
        Assert.Equal(levelAfter, stage.m_currentLevel);
        Assert.Equal(levelAfter, NumbersTabLevels.m_mapLevelToButton[stage.m_levelIdx]);
    }

    [Fact]
    public void The_tenth_board_of_start_level_1_reads_full_until_it_has_faded_out()
    {
        var stage = new NumbersTabStage();
        stage.Start(0);
        Assert.Equal("BOARDS 0/10", stage.InfoText);
        for (var n = 0; n < 9; n++)
        {
            stage.CountSolvedBoard();
            stage.AdvanceAfterSolvedBoard();
        }

        stage.CountSolvedBoard();

        Assert.Equal("BOARDS 10/10", stage.InfoText);
        stage.AdvanceAfterSolvedBoard();
        Assert.Equal("BOARDS 0/10", stage.InfoText);
        Assert.Equal(1, stage.m_levelIdx);
    }

    [Fact]
    public void The_last_start_level_reads_max_level_and_goes_on_past_the_table()
    {
        var stage = new NumbersTabStage();
        stage.Start(6);
        Assert.Equal("MAX LEVEL", stage.InfoText);

        for (var n = 0; n < 20; n++)
        {
            stage.CountSolvedBoard();
            Assert.False(stage.ReachedNextStartLevel);
            Assert.False(stage.AdvanceAfterSolvedBoard());
        }

        Assert.Equal("MAX LEVEL", stage.InfoText);
        Assert.Equal(60, stage.m_currentLevel);
        Assert.Equal(9, NumbersTabLevels.BoardFor(stage.m_currentLevel).BoardSize);
    }

    [Fact]
    public void A_new_start_forgets_the_boards_of_the_last_run()
    {
        var stage = new NumbersTabStage();
        stage.Start(2);
        stage.CountSolvedBoard();
        stage.CountSolvedBoard();

        stage.Start(2);

        Assert.Equal((20, 2, 0), (stage.m_currentLevel, stage.m_levelIdx, stage.m_boardsCounter));
    }
}
