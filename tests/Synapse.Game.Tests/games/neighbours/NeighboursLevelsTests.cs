using Synapse.Game.Games.Neighbours;
using static Synapse.Game.Games.Neighbours.NeighboursLevels;

namespace Synapse.Game.Tests.Games.Neighbours;

public class NeighboursLevelsTests
{
    [Fact]
    public void The_band_ends_are_the_running_sums_of_the_boards_per_band() =>
        Assert.Equal([15, 30, 40, 48, 50], m_boardsUntilNextLevel);

    [Theory]
    [InlineData(0, 3, 6)]
    [InlineData(1, 3, 6)]
    [InlineData(14, 3, 3)]
    [InlineData(15, 4, 11)]
    [InlineData(29, 4, 6)]
    [InlineData(30, 5, 17)]
    // 0.7 − 3 · (0.3 / 9) lands a hair under 0.6 in single precision only after the multiplication by 25
    [InlineData(33, 5, 15)]
    [InlineData(39, 5, 10)]
    [InlineData(40, 6, 25)]
    [InlineData(47, 6, 14)]
    [InlineData(48, 7, 34)]
    [InlineData(49, 7, 19)]
    // past the last band: 7 x 7 at the lowest share for ever
    [InlineData(50, 7, 19)]
    [InlineData(120, 7, 19)]
    public void Each_board_level_has_its_size_and_given_cells(int level, int size, int given)
    {
        var shape = SetDisabledCellsRatio(level);

        Assert.Equal(size, shape.Size);
        Assert.Equal(size - 3, shape.Band);
        Assert.Equal(given, shape.GivenCells);
    }

    [Fact]
    public void Past_the_last_band_a_size_not_zeroed_for_the_build_stays()
    {
        var shape = SetDisabledCellsRatio(55, currentSize: 6, currentBand: 3);

        Assert.Equal((6, 3), (shape.Size, shape.Band));
        Assert.Equal(m_disabledCellsRatioMin, shape.Ratio);
    }

    [Theory]
    // start level 1: the first board pays 4 points and 2 s, the 14th 14 points and 5 s, the 15th stays at the cap
    [InlineData(0, 1, 3, 3, 0, 4, 2)]
    [InlineData(0, 14, 3, 3, 0, 14, 5)]
    [InlineData(0, 15, 3, 3, 0, 14, 5)]
    // start level 4 (board level 22, step 7): 39 + 2 points and 5 + 2 s for staying on the 4 x 4 boards it began on
    [InlineData(1, 8, 4, 4, 7, 41, 7)]
    // begun at the band's first board: no extra
    [InlineData(1, 8, 4, 4, 0, 39, 5)]
    // the first 4 x 4 board in continuous play: step 0, and the bookkeeping has already counted the size on
    [InlineData(1, 0, 5, 3, 0, 25, 4)]
    // start level 9: the first 7 x 7 board (step 1) pays the band's minimum
    [InlineData(4, 1, 7, 7, 0, 1000, 50)]
    // start level 10 (step 1 at the start): the cap, plus 5 for a run begun inside the band
    [InlineData(4, 2, 7, 7, 1, 2005, 85)]
    public void Rewards_ramp_within_the_band_in_single_precision(int band, int step, int size, int selectedSize,
        int selectedLevelPerSize, int points, int time) =>
        Assert.Equal(new NeighboursReward(points, time), Reward(band, step, size, selectedSize, selectedLevelPerSize));

    [Theory]
    // inside a band the step goes up
    [InlineData(0, 0, 0, 3, 1, 0, 3)]
    [InlineData(13, 13, 0, 3, 14, 0, 3)]
    // the band's end level, reached in continuous play on the next band's first board: step 0, next band, size counted on
    [InlineData(15, 15, 0, 4, 0, 1, 5)]
    [InlineData(40, 10, 2, 6, 0, 3, 7)]
    // a 7 x 7 board on the watched end changes nothing; past it the step climbs on
    [InlineData(48, 8, 3, 7, 8, 3, 7)]
    [InlineData(49, 8, 3, 7, 9, 3, 7)]
    [InlineData(48, 0, 4, 7, 1, 4, 7)]
    public void A_solved_board_moves_the_reward_step_and_the_watched_band(int level, int step, int band, int size,
        int nextStep, int nextBand, int nextSize) =>
        Assert.Equal(new BandProgress(nextStep, nextBand, nextSize), AfterSolvedBoard(level, new BandProgress(step, band, size)));

    [Fact]
    public void In_continuous_play_the_first_7x7_board_keeps_the_step_carried_from_the_6x6_band()
    {
        // Kept as the rules have it: from start level 7 the eight 6 x 6 boards climb to step 8, the
        // 7 x 7 board at the band's end does not reset it, so it pays at the cap rather than from step 0 or 1.
        var progress = new BandProgress(0, 3, 6);
        for (var level = 40; level < 48; level++) progress = AfterSolvedBoard(level, progress);
        Assert.Equal(new BandProgress(8, 3, 6), progress);

        progress = AfterSolvedBoard(48, progress with { Size = 7 });

        Assert.Equal(8, progress.LevelPerSize);
        Assert.Equal(new NeighboursReward(2000, 80), Reward(SetDisabledCellsRatio(48).Band, progress.LevelPerSize, progress.Size, 6, 0));
    }

    [Theory]
    [InlineData(3, 60)]
    [InlineData(6, 60)]
    [InlineData(7, 100)]
    public void A_run_has_a_minute_unless_it_begins_on_7x7_boards(int size, int seconds) => Assert.Equal(seconds, RunTime(size));

    [Theory]
    // the stage ends of the start levels: 3 x 3 on, 4 x 4 from 15, 5 x 5 from 30, 6 x 6 from 40, 7 x 7 from 48 and past the ladder
    [InlineData(7, false)]
    [InlineData(15, true)]
    [InlineData(22, false)]
    [InlineData(30, true)]
    [InlineData(35, false)]
    [InlineData(40, true)]
    [InlineData(44, false)]
    [InlineData(48, true)]
    [InlineData(49, false)]
    [InlineData(60, false)]
    public void Boards_grow_only_where_a_band_of_a_larger_size_begins(int level, bool grows) =>
        Assert.Equal(grows, NeighboursLevels.GrowsAt(level));
}
