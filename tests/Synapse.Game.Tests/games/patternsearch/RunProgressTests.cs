/*
 * Checks the rules of RunProgress alone, without a screen. A run keeps a board count that goes on
 * across sizes, 18 boards to a size, so size s starts at (s - 2) * 18. SolveBoard raises the
 * count, pays by the block the raised count falls in, and reports whether the grid grew;
 * SetBoardSize must come first to place the run at its start.
 */
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class RunProgressTests
{
    /// <summary>
    /// The rows are the two ends of each block. The block is (raisedLevel - 1) / 18 in whole
    /// numbers: 18 gives 0 and pays 4, 19 gives 1 and pays 8. From 91 on the last block holds,
    /// however high the count goes.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(18, 4, 1)]
    [InlineData(19, 8, 1)]
    [InlineData(36, 8, 1)]
    [InlineData(37, 15, 2)]
    [InlineData(54, 15, 2)]
    [InlineData(55, 30, 2)]
    [InlineData(72, 30, 2)]
    [InlineData(73, 45, 3)]
    [InlineData(90, 45, 3)]
    [InlineData(91, 60, 3)]
    [InlineData(500, 60, 3)]
    public void A_board_pays_by_the_block_of_its_raised_board_count(int raisedLevel, int points, int seconds) =>
        Assert.Equal((points, seconds), RunProgress.RewardFor(raisedLevel));

    /// <summary>
    /// Size 4 starts at (4 - 2) * 18 = 36, the count a run from 2 x 2 would have on reaching that
    /// size.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 18)]
    [InlineData(4, 36)]
    [InlineData(7, 90)]
    public void A_start_size_starts_the_board_count_at_its_block(int size, int level)
    {
        var progress = new RunProgress();
        progress.SetBoardSize(size);

        Assert.Equal((size, size, level), (progress.m_startingSize, progress.m_size, progress.m_currentLevel));
    }

    [Fact]
    public void A_run_from_2x2_pays_18_small_boards_then_grows_to_3x3()
    {
        var progress = new RunProgress();
        progress.SetBoardSize(2);

        // ToList matters: SolveBoard changes the progress, so a lazy sequence would solve its
        // boards only when read, and again on each reading.
        var first18 = Enumerable.Range(0, 18).Select(_ => progress.SolveBoard()).ToList();

        Assert.All(first18.Take(17), r => Assert.Equal(new BoardReward(4, 1, false), r));
        // The 18th board is still paid at the 2 x 2 rate although it makes the grid grow; the 8
        // points start with the board after it.
        Assert.Equal(new BoardReward(4, 1, true), first18[^1]);
        Assert.Equal((3, 18), (progress.m_size, progress.m_currentLevel));
        Assert.Equal(new BoardReward(8, 1, false), progress.SolveBoard());
    }

    [Fact]
    public void A_run_from_4x4_starts_unfiltered_and_pays_15()
    {
        var progress = new RunProgress();
        progress.SetBoardSize(4);

        // The count is 36 here, a whole number of blocks, so the filters begin afresh as on a
        // first board.
        Assert.Equal(FieldGenFilter.NoFilter, FieldGenerator.FiltersFor(progress.m_currentLevel));
        Assert.Equal(15, progress.SolveBoard().Points);
    }

    [Fact]
    public void The_largest_grid_stays_after_its_18th_board()
    {
        var progress = new RunProgress();
        progress.SetBoardSize(7);

        var rewards = Enumerable.Range(0, 40).Select(_ => progress.SolveBoard()).ToList();

        // The flag for growth stays false even on the 18th and 36th board, as there is no size
        // after 7. The count still goes on: 90 + 40 = 130.
        Assert.All(rewards, r => Assert.Equal(new BoardReward(60, 3, false), r));
        Assert.Equal((7, 130), (progress.m_size, progress.m_currentLevel));
    }

    [Fact]
    public void A_reset_goes_back_to_the_start_size_of_the_run()
    {
        var progress = new RunProgress();
        progress.SetBoardSize(5);
        // From 54, the 18th board reaches 72 and grows the grid to 6, and two more make 74. The
        // reset therefore has both a size and a count to take back, and it must return to 54, not
        // to 0.
        for (var i = 0; i < 20; i++) progress.SolveBoard();

        progress.Reset();

        Assert.Equal((5, 54), (progress.m_size, progress.m_currentLevel));
    }

    /// <summary>
    /// 1 and 8 are the nearest values outside the range, so a limit that is off by one shows up
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void No_board_size_outside_2_to_7(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RunProgress().SetBoardSize(size));

    [Theory]
    [InlineData(2, 0, "BOARDS 0/18")]
    [InlineData(6, 17, "BOARDS 17/18")]
    [InlineData(7, 0, "MAX LEVEL")]
    public void The_boards_text(int size, int counter, string text) =>
        Assert.Equal(text, RunProgress.BoardsText(size, counter));

    [Theory]
    // a new player has only the 2 x 2 start; reaching a size opens its button
    [InlineData(2, "100000")]
    [InlineData(0, "100000")]
    [InlineData(4, "111000")]
    [InlineData(7, "111111")]
    public void Start_buttons_open_up_to_the_largest_size_reached(int levelReached, string open)
    {
        // One digit for each button from the smallest size up: "111000" means that 2, 3 and 4 are
        // open. A stored level of 0 still has to open the first button, or such a player could not
        // start at all.
        var shown = string.Concat(Enumerable.Range(0, RunProgress.StartLevelCount)
            .Select(k => RunProgress.IsButtonUnlocked(k, levelReached) ? '1' : '0'));

        Assert.Equal(open, shown);
    }
}
