/*
 * Checks the opening countdown frame by frame on a headless stage. The build callback puts the
 * countdown and the sliding panel on one element, and the end callback is logged by name. After
 * StartCounting the test steps to the frame before a change and then one further, so a number or
 * callback that comes a frame early or late fails.
 */
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class StartGameTimerTests
{
    [Fact]
    public void Counting_plays_a_number_a_second_then_slides_the_panel_out_and_starts_the_run()
    {
        StartGameTimer? countdown = null;
        MenuPanelMove? panel = null;
        var stage = RunStage.Open((root, s) =>
        {
            var e = RunStage.Node(root, "CountdownPanel");
            panel = e.Add(new MenuPanelMove());
            countdown = e.Add(new StartGameTimer { m_numberLabels = RunTemplates.CountdownLabels(e) });
            countdown.m_endOfCountingCallback.Add(s.Record("PlayButton"));
        });
        var labels = countdown!.m_numberLabels.Select(l => l.Require<Animator>()).ToArray();
        Assert.All(labels, a => Assert.Equal(0f, a.Pose.AlphaFactor)); // resting numbers are invisible

        countdown.StartCounting();
        Assert.Equal([StartGameTimer.NumberAnimation, RunTemplates.RestClip, RunTemplates.RestClip], labels.Select(a => a.Playing));

        // At 60 frames per second, 59 frames are one short of a second, so the second number must
        // still rest.
        stage.Host.Frames(59);
        Assert.Equal(RunTemplates.RestClip, labels[1].Playing);
        stage.Host.Frames(1);
        Assert.Equal(StartGameTimer.NumberAnimation, labels[1].Playing);
        stage.Host.Frames(60);
        Assert.Equal(StartGameTimer.NumberAnimation, labels[2].Playing);
        Assert.Equal(0f, labels[0].Pose.AlphaFactor); // the 3 has played out

        // 59 + 1 + 60 = 120 frames have run; 59 more make 179, one short of the three seconds
        // after which the callback fires.
        stage.Host.Frames(59);
        Assert.Empty(stage.Events);
        Assert.False(panel!.m_shouldMoveOut);
        stage.Host.Frames(1);
        Assert.Equal(["PlayButton"], stage.Events);
        Assert.True(panel.m_shouldMoveOut);
        Assert.Equal(0, countdown.m_currentAnimationIndex);

        // A second countdown starts again from the first number.
        countdown.StartCounting();
        Assert.True(labels[0].Pose.Scale > 1.5f, "the 3 pops in large again");
    }
}
