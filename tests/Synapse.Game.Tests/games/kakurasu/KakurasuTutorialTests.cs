/*
 * Plays the Kakurasu tutorial step by step and checks what each step accepts, how it ends and when
 * its button glows. Tests that need a certain step go through AtStep, which opens a new screen and
 * replays the first entries of s_walk. The order of s_walk matters, because the shading left by
 * earlier entries is the board later steps start from. The remaining tests cover leaving early and
 * the glow on the start menu.
 */
namespace Synapse.Game.Tests.Games.Kakurasu;

/// <summary>The scripted tutorial: its panels walked with their NEXT buttons and the taps each step waits for.</summary>
public class KakurasuTutorialTests
{
    /// <summary>What moves the tutorial from each step to the next: a NEXT button, or the cell taps the step waits for.</summary>
    private static readonly string?[] s_walk =
    [
        null,       // 0: NEXT (the board appears)
        "2,2",      // 1: shade any cell
        "2,2",      // 2: clear it again
        null, null, // 3, 4
        "1,1",      // 5
        null,       // 6
        "2,1",      // 7
        null, null, null, null, // 8 to 11
        "3,1",      // 12
        null, null, // 13, 14
        "1,3",      // 15
        "2,2 3,3",  // 16: the player finishes the board
    ];

    private static KakurasuScreenProbe OpenTutorial() =>
        KakurasuScreenProbe.Open().Tap("HowToPlayButton").Advance(1);

    /// <summary>Opens the tutorial and walks it to <paramref name="step"/>.</summary>
    private static KakurasuScreenProbe AtStep(int step)
    {
        // Entries 0 to step - 1 are played, so AtStep(5) taps NEXT, 2,2 twice and NEXT twice, and
        // stops before 1,1. AtStep(17) plays all 17 entries and lands on the closing panel.
        var screen = OpenTutorial();
        for (var i = 0; i < step; i++)
        {
            if (s_walk[i] is { } cells) screen.TapCells(cells);
            else screen.Tap("TutorialNextButton" + i);
        }
        // A refused tap or a missed NEXT in the walk fails here, before the calling test draws
        // conclusions from the wrong step.
        Assert.Equal(step, screen.Controller.m_currentTutorialStep);
        return screen;
    }

    /// <summary>
    /// Columns are the step, the tapped cell, whether the tap counts, and the step shown
    /// afterwards. Step 1 takes 3,3 as well as the walk's 2,2, while step 2 takes only the cell
    /// that was shaded. At step 16 both taps count without moving on, as neither completes the
    /// solution: 1,1 is already shaded and gets cleared, 2,3 gets shaded.
    /// </summary>
    [Theory]
    [InlineData(1, "3,3", true, 2)]
    [InlineData(2, "1,1", false, 2)]
    [InlineData(2, "2,2", true, 3)]
    [InlineData(3, "1,1", false, 3)]
    [InlineData(4, "1,1", false, 4)]
    [InlineData(5, "2,1", false, 5)]
    [InlineData(5, "1,1", true, 6)]
    [InlineData(6, "2,1", false, 6)]
    [InlineData(7, "1,1", false, 7)]
    [InlineData(7, "2,1", true, 8)]
    [InlineData(8, "3,1", false, 8)]
    [InlineData(9, "3,1", false, 9)]
    [InlineData(10, "3,1", false, 10)]
    [InlineData(11, "3,1", false, 11)]
    [InlineData(12, "1,3", false, 12)]
    [InlineData(12, "3,1", true, 13)]
    [InlineData(13, "1,3", false, 13)]
    [InlineData(14, "1,3", false, 14)]
    [InlineData(15, "3,3", false, 15)]
    [InlineData(15, "1,3", true, 16)]
    [InlineData(16, "1,1", true, 16)]
    [InlineData(16, "2,3", true, 16)]
    public void Each_step_takes_only_the_tap_it_waits_for(int step, string cell, bool accepted, int stepAfter)
    {
        var screen = AtStep(step);
        var (c, r) = KakurasuScreenProbe.ParseCells(cell).Single();
        var shaded = screen.IsShaded(c, r);
        var clues = screen.ClueTexts();

        screen.TapCell(c, r);

        // An accepted tap toggles the cell, so the expected state depends on the one read before
        // the tap: 2,2 at step 2 goes from shaded to clear.
        Assert.Equal(accepted ? !shaded : shaded, screen.IsShaded(c, r));
        Assert.Equal(accepted, !clues.SequenceEqual(screen.ClueTexts()));
        Assert.Equal(stepAfter, screen.Controller.m_currentTutorialStep);
        Assert.True(screen.IsShown("TutorialStep" + stepAfter));
        // When the step stays the same, its panel is the one just checked as shown, so only a real
        // move must hide the old one.
        if (stepAfter != step) Assert.False(screen.IsShown("TutorialStep" + step));
    }

    [Theory]
    // a dot never stands for the tap a step waits for, but the player may dot freely where the board is theirs
    [InlineData(2, "2,2", false, 2)]
    [InlineData(5, "1,1", false, 5)]
    [InlineData(15, "1,3", false, 15)]
    [InlineData(16, "2,2", true, 16)]
    public void A_right_click_moves_no_step_on(int step, string cell, bool dotted, int stepAfter)
    {
        var screen = AtStep(step);
        var (c, r) = KakurasuScreenProbe.ParseCells(cell).Single();
        var shown = screen.Shown(c, r);

        screen.RightClickCell(c, r);

        // At step 2 the cell 2,2 is shaded, and a right click in a run would clear and dot it;
        // here it must stay shaded.
        Assert.Equal(dotted ? '.' : shown, screen.Shown(c, r));
        Assert.Equal(stepAfter, screen.Controller.m_currentTutorialStep);
    }

    [Fact]
    public void The_tutorial_board_is_the_fixed_one_and_solving_it_leads_to_the_closing_panel()
    {
        var screen = AtStep(1);
        // Rows come first, then columns. The walk ends with row 1 full, 2,2 in row 2, and 1,3 and
        // 3,3 in row 3: rows give 1+2+3=6, 2 and 1+3=4, columns give 1+3=4, 1+2=3 and 1+3=4.
        Assert.Equal(["0/6", "0/2", "0/4", "0/4", "0/3", "0/4"], screen.ClueTexts());

        screen = AtStep(17);

        Assert.True(screen.Board.DoesPlayerWin());
        Assert.True(screen.IsShown("TutorialStep17"));
        Assert.True(screen.IsShown("TutorialDoneButton"));
        // A tutorial is no run: no points, no clock, no energy.
        Assert.Equal(0, screen.Count("AddValueText"));
        Assert.False(screen.IsShown("TimeDisplay"));
        Assert.Equal(5, screen.StoredProfile.m_playerEnergy);

        screen.Tap("TutorialDoneButton").Advance(1.5);

        Assert.False(screen.HasBoard);
        Assert.False(screen.IsShown("TutorialStep17"));
        Assert.False(screen.Controller.m_isTutorial);
        Assert.Equal(0f, screen.Get("StartGameMenu").Position.X);
    }

    [Fact]
    public void Back_ends_the_tutorial_and_the_next_run_plays_freely()
    {
        var screen = AtStep(7);

        screen.Tap("BackToMainMenuButton").Advance(1.5);

        Assert.False(screen.HasBoard);
        Assert.False(screen.Controller.m_isTutorial);
        // Steps run from 0 to 17, closing panel included, so 18 panels are checked.
        Assert.All(Enumerable.Range(0, 18), i => Assert.False(screen.IsShown("TutorialStep" + i)));
        Assert.Equal(0f, screen.Get("StartGameMenu").Position.X);

        // Step 7 would take only 2,1, so a shaded 3,3 shows that the tutorial no longer filters
        // taps.
        screen.StartRun().TapCell(3, 3);
        Assert.True(screen.IsShaded(3, 3));
        Assert.Equal(-1, screen.Controller.m_currentTutorialStep);
    }

    /// <summary>
    /// Either a stored best score or an opened tutorial is enough to stop the glow.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void How_to_play_glows_until_a_run_was_finished_or_the_tutorial_opened(bool hasBestScore, bool tutorialPlayed, bool glows)
    {
        var screen = KakurasuScreenProbe.Open(profile: d =>
        {
            if (hasBestScore) d.m_kakurasuBestScores = [10, -1, -1, -1, -1];
            d.m_wasKakurasuTutorialPlayed = tutorialPlayed;
        });

        Assert.Equal(glows, screen.Host.Flag("HowToPlayButton", "GlowKakurasuTutorial"));

        screen.Tap("HowToPlayButton");

        // Opening the tutorial puts the glow out at once and is stored in the profile, without
        // costing energy.
        Assert.False(screen.Host.Flag("HowToPlayButton", "GlowKakurasuTutorial"));
        Assert.True(screen.StoredProfile.m_wasKakurasuTutorialPlayed);
        Assert.Equal(5, screen.StoredProfile.m_playerEnergy);
    }

    [Fact]
    public void A_finished_run_puts_out_the_glow()
    {
        // How to play is never tapped here, so the finished run alone must put the glow out.
        var screen = KakurasuScreenProbe.Open().StartRun().RunOutTheClock().EndRunAndWaitForScores();

        Assert.False(screen.Host.Flag("HowToPlayButton", "GlowKakurasuTutorial"));
    }
}
