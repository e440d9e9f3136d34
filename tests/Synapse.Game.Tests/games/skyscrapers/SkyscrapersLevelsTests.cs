/*
 * Pins the tables that steer a run: the hints, time and points of a game level, the board template
 * in use, and the level at which each start level begins. The tables depend on one another, so
 * besides fixed values the tests compare them with each other.
 */
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

public class SkyscrapersLevelsTests
{
    [Theory]
    [InlineData(1, 3, 4, 7)]
    [InlineData(2, 3, 4, 7)]
    [InlineData(3, 2, 4, 7)]
    [InlineData(7, 0, 5, 7)]
    [InlineData(8, 0, 5, 7)]
    [InlineData(9, 8, 3, 20)]
    [InlineData(13, 6, 10, 30)]
    [InlineData(15, 6, 10, 30)]
    [InlineData(16, 5, 5, 50)]
    [InlineData(20, 11, 35, 150)]
    [InlineData(26, 18, 90, 500)]
    [InlineData(29, 12, 170, 1000)]
    [InlineData(34, 2, 120, 7500)]
    [InlineData(35, 0, 360, 9000)]
    [InlineData(500, 0, 360, 9000)]
    public void Each_game_level_has_its_hints_time_and_points(int level, int hints, int time, int points)
    {
        Assert.Equal(new BoardReward(hints, time, points), SkyscrapersLevels.RewardFor(level));
    }

    [Fact]
    public void Start_levels_are_eight_seven_four_three_three_three_two_two_one_one_boards_apart()
    {
        // The eleventh start level is the last, so it has no boards left to the next one and gives
        // 0.
        var boards = Enumerable.Range(1, 11).Select(SkyscrapersLevels.BoardsToNextStartLevel);

        Assert.Equal([8, 7, 4, 3, 3, 3, 2, 2, 1, 1, 0], boards);
    }

    /// <summary>A run that climbs on switches template where a fresh run of the next start level begins.</summary>
    [Fact]
    public void Each_template_ends_just_before_the_next_templates_first_start_level()
    {
        // The last template has no successor to compare with, so the loop stops one short.
        for (var t = 0; t + 1 < SkyscrapersLevels.Templates.Count; t++)
        {
            // The first start level that uses the next template; First fails if no start level
            // uses it.
            var firstStart = Enumerable.Range(0, 11).First(i => SkyscrapersLevels.StartTemplates[i] == t + 1);
            Assert.Equal(SkyscrapersLevels.m_mapLevelToButton[firstStart] - 1, SkyscrapersLevels.Templates[t].MaxLevel);
        }
    }

    [Fact]
    public void Every_level_gives_fewer_hints_than_its_board_has_cells()
    {
        var template = 0;
        for (var level = 1; level <= 40; level++)
        {
            var size = SkyscrapersLevels.Templates[template].Size;
            Assert.True(SkyscrapersLevels.RewardFor(level).Hints < size * size, $"level {level}");
            // The template changes after its last level has been checked, so that level is still
            // measured against the old board size. The last template has to reach level 40, or the
            // lookup above would run past the list.
            if (level >= SkyscrapersLevels.Templates[template].MaxLevel) template++;
        }
    }

    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(11, 11)]
    [InlineData(12, 11)]
    [InlineData(int.MaxValue, 11)]
    public void A_damaged_unlock_count_is_read_inside_one_to_eleven(int stored, int read)
    {
        Assert.Equal(read, SkyscrapersLevels.ClampStartLevel(stored));
    }
}
