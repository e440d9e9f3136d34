/*
 * Pins the numbers RotatingMatrixRules gives by level, the draw of the boxes to light and the
 * rounding of the turn time, with plain calls and no screen. The level tables sample both sides of
 * some steps, so moving a step by one level shows up. The draw is checked with IntScript, which
 * replays fixed integers and records the ranges asked for, and with a seeded source where only the
 * resulting set matters.
 */
using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;

namespace Synapse.Game.Tests.Games.RotatingMatrix;

public class RotatingMatrixRulesTests
{
    [Theory]
    [InlineData(0, 3, 8, 15, 1)]
    [InlineData(9, 3, 8, 15, 1)]
    [InlineData(10, 4, 20, 30, 2)]
    [InlineData(29, 5, 80, 60, 3)]
    [InlineData(30, 6, 300, 90, 5)]
    [InlineData(40, 7, 800, 90, 8)]
    [InlineData(73, 7, 800, 90, 8)]
    public void The_level_ladder(int level, int size, int points, int clock, int reward) =>
        Assert.Equal(new MatrixLevel(size, points, clock, reward), RotatingMatrixRules.Level(level));

    /// <summary>
    /// Level 2 turns at 130 but level 12 at 120, so the last digit of the level does not settle the
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 100f)]
    [InlineData(2, 130f)]
    [InlineData(5, 160f)]
    [InlineData(6, 160f)]   // from level 6 the right-hand column
    [InlineData(9, 180f)]
    [InlineData(10, 100f)]
    [InlineData(12, 120f)]
    [InlineData(47, 160f)]
    public void The_turning_speed(int level, float degreesPerSecond) =>
        Assert.Equal(degreesPerSecond, RotatingMatrixRules.RotationSpeed(level));

    /// <summary>
    /// The count is not monotonic: it reaches 20 at level 49 and drops to 15 at level 50.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(12, 3)]
    [InlineData(13, 5)]
    [InlineData(29, 12)]
    [InlineData(39, 16)]
    [InlineData(49, 20)]
    [InlineData(50, 15)]
    [InlineData(400, 15)]
    public void Boxes_to_remember(int level, int boxes) => Assert.Equal(boxes, RotatingMatrixRules.BoxesToRemember(level));

    [Fact]
    public void Every_level_asks_for_no_more_boxes_than_its_own_grid_holds()
    {
        for (var level = 0; level < 60; level++)
        {
            var n = RotatingMatrixRules.Level(level).Size;
            Assert.True(RotatingMatrixRules.BoxesToRemember(level) <= n * n, $"level {level}");
        }
    }

    [Fact]
    public void Indices_are_drawn_in_order_with_repeats_skipped()
    {
        // The second and fourth draws repeat 4 and are skipped, so the third index comes from the
        // fifth draw. The final 1 stays unused, which shows that drawing stops at three.
        var random = new IntScript(4, 4, 0, 4, 8, 1);

        var chosen = RotatingMatrixRules.RandomlySelectIndices(random, 9, 3);

        Assert.Equal([4, 0, 8], chosen);
        Assert.Equal([(0, 9), (0, 9), (0, 9), (0, 9), (0, 9)], random.Asked);
    }

    [Fact]
    public void More_boxes_than_the_grid_holds_are_capped_instead_of_drawn_for_ever()
    {
        var chosen = RotatingMatrixRules.RandomlySelectIndices(new SeededRandom(5), 9, 20);

        Assert.Equal(9, chosen.Count);
        Assert.Equal(Enumerable.Range(0, 9), chosen.Order());
    }

    /// <summary>
    /// A time already on a whole tenth must stay put, while 2.0001 moves up to 2.1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(1.55f, 1.6f)]
    [InlineData(4.0f, 4.0f)]
    [InlineData(2.0001f, 2.1f)]
    public void The_turn_lasts_the_whole_tenths_it_takes_to_use_up_the_drawn_time(float drawn, float seconds) =>
        Assert.Equal(seconds, RotatingMatrixRules.TurnSeconds(drawn), 3);

    /// <summary>Hands out the given integers in order and records every range asked for.</summary>
    private sealed class IntScript(params int[] draws) : IRandomSource
    {
        private readonly Queue<int> m_draws = new(draws);
        public List<(int, int)> Asked { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            // Recorded before the dequeue, which throws once the script is empty.
            Asked.Add((minInclusive, maxExclusive));
            return m_draws.Dequeue();
        }

        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }
}
