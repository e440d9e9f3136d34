/*
 * Pins the arithmetic of a run: levels, symbol counts, memorising time, clock, rewards and
 * unlocking. The rules are called directly with plain numbers, so no screen or random source is
 * involved. Level and symbol count are tied together, with three boards to each count starting
 * from level 1 at 3 symbols, and most tests rest on that link.
 */
using Synapse.Game.Games.ChainOfSymbols;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

public class ChainRunRulesTests
{
    /// <summary>
    /// The factor falls from 2.3 to 1.8 to 1.5 over the three boards of a count, and the product is
    /// cut to whole seconds: level 10 is the first board of 6 symbols, 2.3 x 6 = 13.8, so 13.
    /// </summary>
    [Theory]
    // start level 3: boards 1, 2, 3 show the chain for 6, 5 and 4 s; the fourth board has 4 symbols
    [InlineData(1, 3, 6)]
    [InlineData(2, 3, 5)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 4, 9)]
    // 1.8 x 5 is 9 exactly, where a single-precision 1.8 widened to double gives 8.99999976
    [InlineData(7, 5, 11)]
    [InlineData(8, 5, 9)]
    [InlineData(9, 5, 7)]
    [InlineData(10, 6, 13)]
    [InlineData(70, 26, 59)]
    public void The_chain_is_shown_for_fewer_seconds_on_each_board_of_a_count(int level, int symbols, int seconds) =>
        Assert.Equal(seconds, ChainRunRules.ShuffleDelay(level, symbols));

    [Fact]
    public void Memorising_seconds_are_the_exact_whole_part_for_every_count()
    {
        // Decimal keeps products such as 2.3 x 10 = 23 exact; a result a hair too low would lose a
        // whole second when floored.
        decimal[] factors = [2.3m, 1.8m, 1.5m];
        for (var symbols = 3; symbols <= 60; symbols++)
            for (var place = 0; place < 3; place++)
            {
                var level = ChainRunRules.LevelOfFirstBoard(symbols) + place;
                Assert.Equal((int)decimal.Floor(factors[place] * symbols), ChainRunRules.ShuffleDelay(level, symbols));
            }
    }

    /// <summary>
    /// The first level of a count is 3 x (symbols - 3) + 1, so 26 symbols begin at 3 x 23 + 1 = 70.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 19)]
    [InlineData(4, 4, 22)]
    [InlineData(6, 10, 38)]
    [InlineData(26, 70, 158)]
    public void A_start_level_fixes_the_first_board_and_the_clock(int symbols, int level, int runSeconds)
    {
        Assert.Equal(level, ChainRunRules.LevelOfFirstBoard(symbols));
        Assert.Equal(runSeconds, ChainRunRules.GameTimeInSeconds(symbols));
    }

    /// <summary>
    /// In these rows the seconds are half the symbol count, rounded down: 27 gives 13 and 28 gives
    /// 14.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 1)]
    [InlineData(7, 80, 3)]
    [InlineData(9, 150, 4)]
    [InlineData(26, 5000, 13)]
    // past the table every symbol adds 500
    [InlineData(27, 5500, 13)]
    [InlineData(28, 6000, 14)]
    public void A_solved_board_pays_by_its_symbol_count(int symbols, int points, int seconds)
    {
        Assert.Equal(points, ChainRunRules.PointsFor(symbols));
        Assert.Equal(seconds, ChainRunRules.TimeRewardFor(symbols));
    }

    [Fact]
    public void Every_count_gets_three_boards_and_the_chain_keeps_growing()
    {
        var (level, symbols) = (ChainRunRules.LevelOfFirstBoard(3), 3);
        var boardsOf = new Dictionary<int, int>();
        while (symbols <= 27)
        {
            boardsOf[symbols] = boardsOf.GetValueOrDefault(symbols) + 1;
            // Asked with the level just solved: levels 1 and 2 keep 3 symbols, level 3 says yes,
            // and level 4 must then be the first board of 4.
            if (ChainRunRules.NextBoardAddsSymbol(level))
            {
                symbols++;
                Assert.Equal(ChainRunRules.LevelOfFirstBoard(symbols), level + 1);
            }
            level++;
        }

        Assert.All(boardsOf.Values, n => Assert.Equal(3, n));
        // The loop ends once 27 symbols have had their boards, so the keys are the 25 counts from
        // 3 to 27, sorted because a dictionary promises no order.
        Assert.Equal(Enumerable.Range(3, 25), boardsOf.Keys.Order());
    }

    /// <summary>
    /// Level 69 is the third board of 25 symbols; from 70, the first of 26, the boards argument no
    /// longer shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "BOARDS 0/3")]
    [InlineData(69, 3, "BOARDS 3/3")]
    [InlineData(70, 0, "MAX LEVEL")]
    [InlineData(75, 2, "MAX LEVEL")]
    public void The_stage_text_counts_boards_until_the_top(int level, int boards, string text) =>
        Assert.Equal(text, ChainRunRules.StageText(level, boards));

    [Theory]
    [InlineData(3, new[] { true, false, false, false })]
    // reaching 5 symbols in a run opens the third button
    [InlineData(5, new[] { true, true, true, false })]
    [InlineData(40, new[] { true, true, true, true })]
    public void Start_buttons_open_up_to_the_highest_count_reached(int unlocked, bool[] open)
    {
        // Button b needs b + 3 symbols reached, so 5 opens buttons 0 to 2 and leaves button 3
        // shut.
        for (var button = 0; button < open.Length; button++)
            Assert.Equal(open[button], ChainRunRules.IsStartButtonUnlocked(button, unlocked));
    }
}
