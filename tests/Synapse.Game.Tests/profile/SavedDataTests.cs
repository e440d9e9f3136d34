/*
 * Checks the arithmetic behind levels and best scores, mostly on a profile object alone, without a
 * screen. The points needed for each level come from the profile, and the save manager adds them
 * up into the total for a category. The tests compare both with one table, then check the loop
 * that raises levels and the insertion into a five-place score table. Levels, points and tables
 * are changed in place, through ref parameters or the array passed in.
 */
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

public class SavedDataTests
{
    /// <summary>
    /// xUnit creates the test class anew for each test and each row, so changes to this profile
    /// never reach another case.
    /// </summary>
    private readonly SavedData m_data = new();

    // Level, points needed for the next level, total collected on reaching the level.
    public static TheoryData<int, int, int> LevelCurve => new()
    {
        { 1, 15, 0 }, { 2, 50, 15 }, { 3, 100, 65 }, { 4, 120, 165 }, { 5, 140, 285 },
        { 6, 170, 425 }, { 7, 200, 595 }, { 8, 240, 795 }, { 9, 290, 1035 }, { 10, 350, 1325 },
        { 11, 420, 1675 }, { 12, 510, 2095 }, { 13, 610, 2605 }, { 14, 730, 3215 }, { 15, 880, 3945 },
        { 16, 1050, 4825 }, { 17, 1260, 5875 }, { 18, 1520, 7135 }, { 19, 1820, 8655 }, { 20, 2190, 10475 },
    };

    /// <summary>
    /// The third column is the running sum of the second: level 4 is reached after 15 + 50 + 100 =
    /// 165 points. Only the first level's 15 is not a multiple of ten.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelCurve))]
    public void Level_curve_truncates_every_step_and_rounds_to_tens_at_the_end(int level, int toNext, int totalOnReaching)
    {
        Assert.Equal(toNext, m_data.calculateReqPointsForLevel(level));
        Assert.Equal(totalOnReaching, new SaveManager(new MemoryPreferenceStore()).CalculatePointsForCategory(level, 0));
    }

    [Fact]
    public void The_total_of_a_level_is_the_sum_of_the_curve_up_to_it_and_saturates_for_a_damaged_profile_s_level()
    {
        var saves = new SaveManager(new MemoryPreferenceStore());
        // A long, so the step that takes the sum past int.MaxValue does not wrap; the loop then
        // stops.
        long sum = 0;
        for (var level = 1; level <= 90 && sum <= int.MaxValue; level++)
        {
            Assert.Equal(Math.Min(sum, int.MaxValue), saves.CalculatePointsForCategory(level, 0));
            sum += m_data.calculateReqPointsForLevel(level);
        }
        // Far past any played level the total stops at the largest a field holds, at once, never wrapping round.
        Assert.Equal(int.MaxValue, saves.CalculatePointsForCategory(int.MaxValue, 0));
        // Points added to a total that has already reached the limit must not wrap it either.
        Assert.Equal(int.MaxValue, saves.CalculatePointsForCategory(200, int.MaxValue - 5));
    }

    [Fact]
    public void Level_curve_multiplies_in_single_precision()
    {
        // Far up the curve a double-precision chain drifts one unit low and rounds to 13829730.
        Assert.Equal(13829740, m_data.calculateReqPointsForLevel(68));
    }

    /// <summary>
    /// Reaching the requirement exactly is enough, and the rest carries over. From level 1, 64
    /// points pay 15 and leave 49, one short of the 50 for level 3; 65 points reach it with 0 left.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 15, 2, 0)]
    [InlineData(1, 0, 14, 1, 14)]
    [InlineData(1, 0, 64, 2, 49)]
    [InlineData(1, 0, 65, 3, 0)]
    [InlineData(1, 0, 10475, 20, 0)]
    [InlineData(13, 600, 10, 14, 0)]
    [InlineData(13, 600, 9, 13, 609)]
    public void Adding_points_raises_the_level_as_often_as_they_allow(int level, int pointsLeft, int newPoints, int expectedLevel, int expectedLeft)
    {
        var returned = m_data.calculateLevel(ref level, ref pointsLeft, newPoints);

        Assert.Equal((expectedLevel, expectedLevel, expectedLeft), (returned, level, pointsLeft));
    }

    [Fact]
    public void Adding_no_points_only_reads_the_level()
    {
        // A points-left at or above the requirement would level up if the call did any work.
        var level = 2;
        // Level 2 needs only 50 points, so 70 would pay for a step.
        var pointsLeft = 70;

        Assert.Equal(2, m_data.calculateLevel(ref level, ref pointsLeft, 0));
        Assert.Equal((2, 70), (level, pointsLeft));
    }

    [Fact]
    public void Adding_points_updates_the_profile_fields_passed_in()
    {
        // The fields themselves are passed by ref, so the profile changes without a copy back.
        // From level 1 with nothing left over, 70 - 15 - 50 = 5 points remain at level 3.
        m_data.calculateLevel(ref m_data.m_fastCategoryLevel, ref m_data.m_fastCategoryPointsLeft, 70);

        Assert.Equal((3, 5), (m_data.m_fastCategoryLevel, m_data.m_fastCategoryPointsLeft));
    }

    /// <summary>
    /// The rank counts from 0, and 5 means the score did not enter. -1 marks an empty place. An
    /// equal score goes below none of its equals except at the end: 30 takes rank 2 and pushes the
    /// old 30 down, while 10 against a last 10 gives rank 4 and leaves the same numbers.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1, -1, -1 }, 0, 0, new[] { 0, -1, -1, -1, -1 })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, 30, 2, new[] { 50, 40, 30, 30, 20 })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, 9, 5, new[] { 50, 40, 30, 20, 10 })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, 10, 4, new[] { 50, 40, 30, 20, 10 })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, 11, 4, new[] { 50, 40, 30, 20, 11 })]
    [InlineData(new[] { 50, 40, 30, 20, 10 }, 99, 0, new[] { 99, 50, 40, 30, 20 })]
    [InlineData(new[] { 50, 40, -1, -1, -1 }, 45, 1, new[] { 50, 45, 40, -1, -1 })]
    [InlineData(new[] { 50, 40, -1, -1, -1 }, 3, 2, new[] { 50, 40, 3, -1, -1 })]
    public void A_score_enters_the_best_score_table_at_its_rank(int[] table, int score, int expectedRank, int[] expectedTable)
    {
        Assert.Equal(expectedRank, m_data.CompareScores(score, table));
        Assert.Equal(expectedTable, table);
    }

    [Fact]
    public void A_new_profile_has_its_own_empty_score_tables()
    {
        var first = new SavedData();
        // A table shared between profiles, or between two games of one profile, would show this 7
        // in one of the checks below.
        first.CompareScores(7, first.m_kakurasuBestScores);

        Assert.Equal([-1, -1, -1, -1, -1], new SavedData().m_kakurasuBestScores);
        Assert.Equal([-1, -1, -1, -1, -1], first.m_skyscrapersBestScores);
    }
}
