/*
 * Checks on a headless host stepped frame by frame that a placed copy of the popup destroys itself
 * 1.3 s after placement, on frame 78 and not 77, while the template it came from survives.
 */
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class IncorrectPopupTests
{
    [Fact]
    public void The_popup_removes_itself_1_3_s_after_it_was_placed()
    {
        var template = new Element("IncorrectPopup");
        template.Add(new IncorrectPopup());
        Element? root = null;
        var stage = RunStage.Open((r, _) => root = r);
        stage.Host.Advance(0.5);

        var popup = template.Instantiate(root);
        stage.Host.Frames(77); // 1.283 s
        Assert.False(popup.IsDestroyed);
        stage.Host.Frames(1); // 1.3 s
        Assert.True(popup.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }
}
