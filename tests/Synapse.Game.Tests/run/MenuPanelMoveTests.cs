/*
 * Drives the sliding start menu panel frame by frame and checks where it parks, how it eases and
 * when its buttons can be pressed. Both tests build the stage through OpenPanel, ask for a move,
 * then step the host; a move's flag stays set until that move is done. Pressable finds the buttons
 * by the names in s_buttons, so OpenPanel has to create them under those names.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class MenuPanelMoveTests
{
    private static readonly string[] s_buttons = ["BackToMainMenuButton", "HowToPlayButton", "PlayButton"];

    private static (RunStage Stage, MenuPanelMove Panel) OpenPanel()
    {
        MenuPanelMove? panel = null;
        var stage = RunStage.Open((root, _) =>
        {
            // The panel comes before the buttons, as a screen built top to bottom has it.
            var e = RunStage.Node(root, "StartGameMenu");
            e.Position = new Vector2(0, 100);
            panel = e.Add(new MenuPanelMove { m_countdownSFX = new SoundClip("countdown") });
            foreach (var name in s_buttons) RunStage.Node(e, name).Add(new Button());
            e.FindChild("BackToMainMenuButton")!.Add(new BackButton());
        });
        return (stage, panel!);
    }

    private static bool[] Pressable(RunStage stage) =>
        s_buttons.Select(n => stage.Runtime.FindAnywhere(n)!.Require<Button>().Interactable).ToArray();

    [Fact]
    public void The_panel_parks_right_slides_in_a_fifth_of_the_way_each_frame_and_snaps_to_the_centre()
    {
        var (stage, panel) = OpenPanel();
        var e = panel.Owner;
        Assert.Equal(new Vector2(1080, 100), e.Position);
        Assert.Equal(new Vector2(-1080, 100), panel.m_rightPosition);

        panel.StartMoveIn();
        Assert.Equal([false, false, false], Pressable(stage));
        Assert.Single(stage.Host.Sounds, p => p.Clip == "countdown");

        var frames = 0;
        var last = e.Position.X;
        while (panel.m_shouldMoveIn)
        {
            stage.Host.Frames(1);
            frames++;
            // Each frame keeps four fifths of the distance, 1080 to 864 to 691.2; the closing snap
            // to 0 breaks that ratio and is left out.
            if (e.Position.X != 0f) Assert.Equal(last * 0.8f, e.Position.X, 0.01f);
            last = e.Position.X;
            if (panel.m_shouldMoveIn) Assert.Equal([false, false, false], Pressable(stage));
        }
        // The 49th frame is the first below the limit, at about 0.019 after 0.024.
        Assert.InRange(frames, 48, 50); // 1080 * 0.8^n < 0.02
        Assert.Equal(new Vector2(0, 100), e.Position);
        Assert.Equal([true, true, true], Pressable(stage));

        panel.StartMoveOut();
        Assert.Equal([false, false, false], Pressable(stage));
        stage.Host.Frames(60);
        Assert.Equal(new Vector2(-1080, 100), e.Position);
        Assert.Equal([true, true, true], Pressable(stage));
    }

    [Fact]
    public void Moving_in_goes_first_while_both_moves_are_asked()
    {
        var (stage, panel) = OpenPanel();
        // The move out is asked first on purpose: the result shows that call order does not
        // decide, and that the second move stays pending.
        panel.StartMoveOut();
        panel.StartMoveIn();

        stage.SecondsUntil(() => !panel.m_shouldMoveIn);
        Assert.Equal(0f, panel.Owner.Position.X);
        Assert.True(panel.m_shouldMoveOut);

        stage.Host.Frames(60);
        Assert.Equal(panel.m_rightPosition, panel.Owner.Position);
    }
}
