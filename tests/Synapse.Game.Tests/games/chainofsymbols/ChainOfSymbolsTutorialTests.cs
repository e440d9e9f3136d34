/*
 * Walks through the ChainOfSymbols tutorial, from the chain that waits for NEXT, through ten
 * seconds of memorising and the rebuilding, to the closing step. OpenOnChain brings a stage to
 * step 1, where the tests begin. Unlike a run, the tutorial takes no time for a wrong chain and
 * pays no points for a right one.
 */
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

public class ChainOfSymbolsTutorialTests
{
    private static ChainStage OpenOnChain()
    {
        var stage = ChainStage.Open().Tap("HowToPlayButton").Advance(1);
        return stage.Tap("TutorialNextButton0").Advance(1);
    }

    [Fact]
    public void The_tutorial_shows_a_chain_of_three_that_waits_for_the_player_with_no_clock_running()
    {
        var stage = OpenOnChain();

        Assert.True(stage.IsShown("TutorialStep1"));
        Assert.Equal(3, stage.Board.m_symbolsNumber);
        // The chain is visible, but its countdown starts only with the next button. WaitForShuffle
        // would therefore not wait for a shuffle at this step.
        Assert.False(stage.Game.IsMemorising);
        var symbol = stage.View.m_symbolViews[0];
        stage.Host.Tap(symbol.Owner);
        Assert.False(symbol.m_isSelected);
        // Twenty seconds are twice the memorising time, so a countdown running unseen would have
        // moved the step on.
        stage.Advance(20);
        Assert.True(stage.IsShown("TutorialStep1"));
        Assert.False(stage.RunClock.IsCounting);
        // The tutorial counts as played from this step on, not only when it is finished.
        Assert.True(stage.StoredProfile.m_wasChainTutorialPlayed);
    }

    [Fact]
    public void Ten_seconds_of_memorising_then_the_player_rebuilds_and_a_wrong_chain_costs_no_time()
    {
        var stage = OpenOnChain().Tap("TutorialNextButton1").Advance(0.1);

        Assert.True(stage.IsShown("TutorialStep2"));
        Assert.Equal("0:10", stage.CountdownText);
        var g = stage.Board.Geometry;
        // A little higher than a run's countdown: clear of the panel's text and the chain.
        var countdown = stage.Get(ChainOfSymbolsScreen.CountdownName);
        Assert.Equal(ChainOfSymbolsLayout.ToFrame(0f, g.BlockOffset * 1.5f), countdown.Position);
        Assert.True(stage.Get("TutorialStep2").WorldBounds.Bottom <= countdown.WorldBounds.Y, "the panel covers the countdown");
        stage.WaitForShuffle();
        Assert.True(stage.IsShown("TutorialStep3"));

        stage.RebuildWrong().Check();
        Assert.True(stage.IsShown("PopupWrong"));
        Assert.Empty(stage.RunClock.m_timeRewards);

        // Lets the flash of the wrong rooms pass, since symbol taps are held while it lasts.
        stage.Advance(1);
        // A tap on the open board sends the selected symbol home. The rooms have to be emptied
        // like this because Rebuild takes only symbols outside the chain.
        foreach (var view in stage.View.m_symbolViews)
        {
            stage.Host.Tap(view.Owner);
            stage.Host.Tap(stage.View.m_frame!);
        }
        stage.Advance(ChainStage.LandingSeconds).Rebuild().Check();

        Assert.True(stage.IsShown("TutorialStep4"));
        Assert.False(stage.IsShown(ChainOfSymbolsScreen.CheckButtonName));
        Assert.Equal(0, stage.Game.m_scoreValue);
        stage.Tap("TutorialDoneButton").Advance(1.5);
        Assert.False(stage.HasBoard);
    }

    /// <summary>Not at the chain waiting for NEXT, nor while it is on show (where a run's check clicks).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Check_works_only_at_the_step_that_asks_for_it(int step)
    {
        var stage = OpenOnChain();
        if (step == 2) stage.Tap("TutorialNextButton1").Advance(0.1);
        Assert.True(stage.IsShown("TutorialStep" + step));
        // Read after the NEXT taps, so their own clicks don't count against the check.
        var clicks = stage.Clicks;

        stage.Check().Key(Key.Enter);

        Assert.Equal(clicks, stage.Clicks);
    }
}
