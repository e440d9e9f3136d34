/*
 * Pins the level table of NumbersTab as plain numbers, without opening a screen. The theories
 * sample the first and last level of each stretch, so a limit moved by one level fails a row. Two
 * kinds of index are in play: a level, which grows by one with each board, and a start level (0 to
 * 6), which m_mapLevelToButton turns into the level its run begins at: 0, 10, 20, 25, 30, 35 and
 * 40. Levels past 44 must still give an answer, since a run has no last board.
 */
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class NumbersTabLevelsTests
{
    /// <summary>
    /// The size counts cells, so 4 is 2 × 2, 6 is 3 × 2 and 9 is 3 × 3. Cells are numbered row by
    /// row from 0: "2,4,6" on nine cells is the diagonal from top right to bottom left.
    /// </summary>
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
        // Joining compares the order too, so the table has to list its frozen cells in this order.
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

    /// <summary>
    /// Null means that the level leaves the running clock as it is. That happens inside a start
    /// level, at 28 and 33, where the frozen cells change but no new start level begins.
    /// </summary>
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
        // A null here would start a run with no time set, so no start level may fall on 28, 29, 33
        // or 34.
        var seconds = NumbersTabLevels.m_mapLevelToButton.Select(NumbersTabLevels.RunSecondsFor);

        Assert.Equal([60, 90, 90, 90, 90, 90, 90], seconds);
    }

    /// <summary>
    /// Counts the start levels at or below the highest level: 24 has passed 0, 10 and 20 but not
    /// 25, which makes 3.
    /// </summary>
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

    /// <summary>
    /// The first number is the start level's index, not a level. Index 2 needs 5 boards because its
    /// levels run from 20 up to 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "BOARDS 0/10", false)]
    [InlineData(0, 9, "BOARDS 9/10", false)]
    [InlineData(0, 10, "BOARDS 10/10", true)]
    [InlineData(1, 10, "BOARDS 10/10", true)]
    [InlineData(2, 4, "BOARDS 4/5", false)]
    [InlineData(5, 5, "BOARDS 5/5", true)]
    // the last start level has no next one, however many boards it plays
    [InlineData(6, 0, "MAX LEVEL", false)]
    [InlineData(6, 5, "MAX LEVEL", false)]
    [InlineData(6, 10, "MAX LEVEL", false)]
    public void The_boards_counter_reads_the_boards_towards_the_next_start_level(int levelIdx, int boards, string text, bool reached)
    {
        Assert.Equal(text, NumbersTabLevels.InfoText(levelIdx, boards));
        Assert.Equal(reached, NumbersTabLevels.ReachedNextStartLevel(levelIdx, boards));
    }

    [Fact]
    public void The_boards_between_start_levels_are_the_gaps_between_their_levels()
    {
        var levels = NumbersTabLevels.m_mapLevelToButton;

        // The gaps must be at least one entry shorter than the levels, or levels[i + 1] would run
        // past the end. For i = 2 the gap is 25 - 20 = 5.
        for (var i = 0; i < NumbersTabLevels.m_mapBoardToLevel.Length; i++)
            Assert.Equal(levels[i + 1] - levels[i], NumbersTabLevels.m_mapBoardToLevel[i]);
    }

    /// <summary>
    /// The level after the given one decides: 19 goes from 4 cells to 6 and is true, while 34 goes
    /// from 9 down to 6 and is false.
    /// </summary>
    [Theory]
    // the last board of each start level but the last: 2 x 2 → 2 x 2, → 3 x 2, → 3 x 3, 3 x 3 → 3 x 3, → 3 x 3, 3 x 3 → 3 x 2
    [InlineData(9, false)]
    [InlineData(19, true)]
    [InlineData(24, true)]
    [InlineData(29, false)]
    [InlineData(34, false)]
    [InlineData(39, true)]
    public void The_stage_card_promises_bigger_boards_only_where_the_next_board_has_more_cells(int lastLevel, bool bigger) =>
        Assert.Equal(bigger, NumbersTabLevels.BiggerBoardsAfter(lastLevel));
}
