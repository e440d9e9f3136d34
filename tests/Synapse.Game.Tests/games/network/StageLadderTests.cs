/*
 * Checks how StageLadder turns a count of solved boards into grid size, reward, progress text and
 * unlocked start level. In the ladder, m_level is the number of boards counted, not the start
 * level: start levels 0 to 5 begin at 0, 8, 16, 21, 25 and 28 boards. The count within the current
 * stage is held by the caller, who passes it to StageText and IsStageComplete and resets it when
 * TryNextStage returns true. The Solve helper keeps the order of calls that the run tests rely on.
 */
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

public class StageLadderTests
{
    [Theory]
    [InlineData(0, 0, 2, 60, "BOARDS 0/8")]
    [InlineData(1, 8, 3, 60, "BOARDS 0/8")]
    [InlineData(2, 16, 4, 60, "BOARDS 0/5")]
    [InlineData(3, 21, 5, 60, "BOARDS 0/4")]
    [InlineData(4, 25, 6, 70, "BOARDS 0/3")]
    [InlineData(5, 28, 7, 80, "MAX LEVEL")]
    // levels the tables do not have are clamped, never looked up
    [InlineData(9, 28, 7, 80, "MAX LEVEL")]
    [InlineData(-1, 0, 2, 60, "BOARDS 0/8")]
    public void A_start_level_sets_the_first_board(int level, int boards, int size, int seconds, string text)
    {
        // Starts from values of another run, so that SetLevel has to overwrite them. For level 0
        // the count must go from 3 back to 0.
        var ladder = new StageLadder { m_level = 3, m_gridSize = 4 };

        ladder.SetLevel(level);

        Assert.Equal(boards, ladder.m_level);
        Assert.Equal(size, ladder.m_gridSize);
        // RunSeconds and IsFirstBoard get the raw level, so the rows for 9 and -1 show that they
        // clamp it too, not only SetLevel.
        Assert.Equal(seconds, StageLadder.RunSeconds(level));
        Assert.Equal(text, ladder.StageText(0));
        Assert.True(ladder.IsFirstBoard(level));
    }

    /// <summary>Solves one board as the controller does: reward first, then the count, then perhaps the next stage.</summary>
    private static (int Seconds, int Points) Solve(StageLadder ladder, ref int boardsCounter)
    {
        // The reward must be read before the board is counted. After the fourth board of size 5
        // the ladder would already answer with (30, 260) of the next stage instead of (17, 150).
        var reward = (ladder.TimeReward(), ladder.Points());
        ladder.CountSolvedBoard();
        boardsCounter++;
        if (ladder.TryNextStage()) boardsCounter = 0;
        return reward;
    }

    [Fact]
    public void From_start_level_3_four_boards_lead_to_the_next_size()
    {
        var ladder = new StageLadder();
        ladder.SetLevel(3);

        var counter = 0;

        for (var i = 0; i < 3; i++) Assert.Equal((17, 150), Solve(ladder, ref counter));
        Assert.Equal("BOARDS 3/4", ladder.StageText(counter));
        Assert.False(ladder.IsStageComplete(counter));
        Assert.False(ladder.IsFirstBoard(3));

        // The fourth board is counted by hand, because Solve would move to the next stage before
        // the completed state could be seen. The count goes from 24 to 25, where size 6 begins.
        ladder.CountSolvedBoard();
        Assert.True(ladder.IsStageComplete(4));
        Assert.Equal("BOARDS 4/4", ladder.StageText(4));
        Assert.True(ladder.TryNextStage());

        Assert.Equal(6, ladder.m_gridSize);
        Assert.Equal("BOARDS 0/3", ladder.StageText(0));
        Assert.Equal((30, 260), (ladder.TimeReward(), ladder.Points()));
    }

    [Fact]
    public void A_run_from_the_bottom_climbs_one_size_per_stage_and_stops_at_the_largest()
    {
        var ladder = new StageLadder();
        ladder.SetLevel(0);
        var sizes = new List<int>();
        var counter = 0;

        // The five lower stages take 8 + 8 + 5 + 4 + 3 = 28 boards, which leaves 12 of the 40 for
        // size 7.
        for (var board = 0; board < 40; board++)
        {
            sizes.Add(ladder.m_gridSize);
            Solve(ladder, ref counter);
        }

        int[] boardsPerSize = [8, 8, 5, 4, 3, 12];
        Assert.Equal(boardsPerSize, sizes.GroupBy(s => s).Select(g => g.Count()));
        Assert.Equal([2, 3, 4, 5, 6, 7], sizes.Distinct());
        Assert.Equal(7, ladder.m_maxGridSize);
        Assert.Equal(StageLadder.MaxLevelText, ladder.StageText(counter));
        // the one board of the top stage never completes it: no popup there
        Assert.False(ladder.IsStageComplete(1));
    }

    [Fact]
    public void At_the_top_stage_every_board_gives_1000_points_and_5_seconds_less_down_to_none_never_a_loss()
    {
        var ladder = new StageLadder();
        ladder.SetLevel(5);

        var counter = 0;

        // ToList solves each board once. Left lazy, the query would solve 14 more boards for the
        // second assertion. The reward is 55 - 5 * 11 = 0 at the 12th board, and the last two show
        // that it stays there.
        var rewards = Enumerable.Range(0, 14).Select(_ => Solve(ladder, ref counter)).ToList();

        Assert.Equal([55, 50, 45, 40, 35, 30, 25, 20, 15, 10, 5, 0, 0, 0], rewards.Select(r => r.Seconds));
        Assert.All(rewards, r => Assert.Equal(1000, r.Points));
    }

    [Theory]
    // stored level, boards of the run so far, stage, expected unlocked level
    [InlineData(0, 7, 0, 0)]
    [InlineData(0, 8, 1, 1)]
    [InlineData(1, 8, 1, 1)]
    [InlineData(1, 16, 2, 2)]
    [InlineData(3, 30, 5, 5)]
    [InlineData(5, 40, 5, 5)]
    // a stored level the tables do not have is read as the highest one
    [InlineData(12, 40, 5, 5)]
    [InlineData(-4, 8, 1, 1)]
    public void Reaching_a_stage_count_unlocks_that_start_level(int stored, int level, int stage, int unlocked)
    {
        // Sets the run's state directly instead of solving boards. With 7 boards level 1 stays
        // locked and with 8 it opens; the row (3, 30, 5) rises two levels in one call.
        var ladder = new StageLadder { m_level = level, m_currentBoardLevel = stage };

        Assert.Equal(unlocked, ladder.UnlockedLevel(stored));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, false)]
    [InlineData(2, 16, true)]
    [InlineData(2, 17, false)]
    // a run started at level 2 that reaches 21 boards is not at its start again
    [InlineData(2, 21, false)]
    [InlineData(3, 21, true)]
    public void The_first_board_of_a_run_is_known_from_the_start_level(int selected, int level, bool first)
    {
        // Only the count matters: 21 boards is the start of level 3, so it is a first board for 3
        // but not for 2, which starts at 16.
        var ladder = new StageLadder { m_level = level };

        Assert.Equal(first, ladder.IsFirstBoard(selected));
    }
}
