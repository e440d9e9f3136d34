using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.Kakurasu;

/// <summary>Kakurasu's level ladder inside a run: templates, boards counter, unlocking and the shrinking reward.</summary>
public class KakurasuRunTests
{
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(3, true, true, true, true)]
    public void Only_the_unlocked_start_levels_can_be_pressed(int unlocked, params bool[] pressable)
    {
        var screen = KakurasuScreenProbe.Open(profile: d => d.m_kakurasuLevel = unlocked);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(pressable[i], screen.Host.IsPressable("LevelButton" + i));
            // The lock is the exact opposite of pressable, so a button can't look open while
            // refusing a press, or the reverse.
            Assert.Equal(!pressable[i], screen.Get("LevelButton" + i).FindChild(LevelButton.LockName)!.ActiveSelf);
        }
    }

    [Fact]
    public void A_locked_start_level_starts_nothing_and_costs_nothing()
    {
        var screen = KakurasuScreenProbe.Open();

        // The wait gives a run started by mistake time to place a board, spend energy or move the
        // menu before the checks look.
        screen.Tap("LevelButton2").Advance(4);

        Assert.False(screen.HasBoard);
        Assert.Equal(5, screen.StoredProfile.m_playerEnergy);
        Assert.Equal(0f, screen.Get("StartGameMenu").Position.X);
    }

    [Theory]
    [InlineData(0, 3, "BOARDS 0/16", "BOARDS 1/16")]
    [InlineData(1, 4, "BOARDS 0/11", "BOARDS 1/11")]
    [InlineData(2, 5, "BOARDS 0/7", "BOARDS 1/7")]
    [InlineData(3, 6, "MAX LEVEL", "MAX LEVEL")]
    public void Each_start_level_begins_on_its_template_with_its_boards_counter(int startLevel, int size, string first, string second)
    {
        // Level 3 unlocks all four start buttons, so every row can start where it wants.
        var screen = KakurasuScreenProbe.Open(profile: d => d.m_kakurasuLevel = 3).StartRun(startLevel);

        Assert.Equal(size, screen.Board.m_sizeOfGrid);
        Assert.Equal(first, screen.Text("NextLevelInfo"));
        screen.SolveAndWaitForNext();
        Assert.Equal(second, screen.Text("NextLevelInfo"));
        // Three boards are solved by now, fewer than the shortest counter here (7), so the size
        // must not have changed.
        screen.SolveAndWaitForNext().SolveAndWaitForNext();
        Assert.Equal(size, screen.Board.m_sizeOfGrid);
    }

    [Fact]
    public void A_run_from_level_one_counts_each_stage_s_boards_to_its_total_with_its_card_and_unlocks_the_next()
    {
        var screen = KakurasuScreenProbe.Open(seed: 11).StartRun(0);

        for (var i = 1; i <= 15; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal(3, screen.Board.m_sizeOfGrid);
            Assert.Equal("BOARDS " + i + "/16", screen.Text("NextLevelInfo"));
        }
        Assert.Equal(0, screen.Count("NextBoardPopup"));

        screen.SolveBoard();
        Assert.Equal("BOARDS 16/16", screen.Text("NextLevelInfo"));
        // The stage popup waits for "CORRECT!" to go: one card at a time.
        Assert.True(screen.IsShown("CorrectBoardPopup"));
        Assert.False(screen.IsShown("NextBoardPopup"));
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);
        Assert.False(screen.IsShown("CorrectBoardPopup"));
        // Every next stage of Kakurasu is a size up.
        Assert.True(screen.IsShown(RunPopups.NextBoardHintName));
        // The next board waits for the stage popup to go: no card over a board in play.
        Assert.Equal(3, screen.Board.m_sizeOfGrid);
        screen.WaitForNextBoard();
        Assert.False(screen.IsShown("NextBoardPopup"));

        // A stage entered mid-run counts the boards it really plays: 11 on 4 x 4, then 7 on 5 x 5, each
        // ending on its total with its stage card.
        Assert.Equal(4, screen.Board.m_sizeOfGrid);
        Assert.Equal("BOARDS 0/11", screen.Text("NextLevelInfo"));
        Assert.Equal(1, screen.StoredProfile.m_kakurasuLevel);
        PlayStage(screen, boards: 11, size: 4, nextSize: 5);
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        // Each board counts its own template's points, though each next board was solved before they arrived.
        screen.Advance(1);
        Assert.Equal((16 * 10 + 11 * 20).ToString(), screen.Text("ScoreText"));
        Assert.Equal(2, screen.StoredProfile.m_kakurasuLevel);
        PlayStage(screen, boards: 7, size: 5, nextSize: 6);
        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));

        // Back on the start menu the new start levels can be chosen.
        screen.LeaveRun().Advance(1.5);
        Assert.True(screen.Host.IsPressable("LevelButton1"));
        Assert.True(screen.Host.IsPressable("LevelButton2"));
        Assert.True(screen.Host.IsPressable("LevelButton3"));
    }

    /// <summary>Solves a stage's boards: the counter counts to its total, and only its last board brings the stage card.</summary>
    private static void PlayStage(KakurasuScreenProbe screen, int boards, int size, int nextSize)
    {
        for (var i = 1; i <= boards; i++)
        {
            screen.SolveBoard();
            Assert.Equal("BOARDS " + i + "/" + boards, screen.Text("NextLevelInfo"));
            Assert.Equal(i == boards, screen.Count("NextBoardPopup") == 1);
            screen.WaitForNextBoard();
            Assert.Equal(i < boards ? size : nextSize, screen.Board.m_sizeOfGrid);
        }
    }

    [Fact]
    public void The_last_template_s_reward_shrinks_by_two_seconds_a_board_down_to_nothing_and_below()
    {
        var screen = KakurasuScreenProbe.Open(seed: 4, profile: d => d.m_kakurasuLevel = 3).StartRun(3);
        var timer = screen.Controller.m_timer!;

        var rewards = new List<string>();
        // Ten boards carry the reward past zero: board i, counted from 0, gives 16 - 2i, so i = 8
        // gives 0 and i = 9 gives -2.
        for (var i = 0; i < 10; i++)
        {
            screen.SolveBoard();
            // Read while the solved board is still up, so each entry is that board's own reward.
            rewards.Add(timer.m_addValue!.Require<Text>().Value);
            screen.WaitForNextBoard();
        }

        // Compared as shown text, which also fixes the signs: a plus on gains, none on zero, a
        // minus below it.
        Assert.Equal(["+16", "+14", "+12", "+10", "+8", "+6", "+4", "+2", "0", "-2"], rewards);
    }
}
