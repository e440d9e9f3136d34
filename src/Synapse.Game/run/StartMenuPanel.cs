using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The start menu that slides in over a game screen: the start-level buttons (locked ones greyed
/// with a lock), how to play (glowing while the tutorial is unseen) and the best scores.
/// </summary>
public static class StartMenuPanel
{
    public const string Name = "StartGameMenu";
    public const string HowToPlayName = "HowToPlayButton";
    public const string BestScoresName = "BestScoresButton";

    /// <param name="startLevels">The captions of the start-level buttons, in order.</param>
    public static (MenuPanelMove Panel, List<Button> LevelButtons, Element HowToPlay) Build(
        Element root, RunController controller, BackButton back, Rgba accent, IReadOnlyList<string> startLevels)
    {
        var panel = Widgets.Card(root, Name, Widgets.FromTopLeft(540, 1000), new Vector2(980, 1180));
        var move = panel.Add(new MenuPanelMove { m_countdownSFX = new SoundClip("chime") });

        Widgets.Label(panel, "StartHeading", "CHOOSE A START LEVEL", new Vector2(0, -500), new Vector2(900, 80), FontSizes.Heading, accent, bold: true);
        Widgets.Label(panel, "StartHint", "Higher start levels bring bigger boards. Finish a level stage in a run to unlock the next one.",
            new Vector2(0, -400), new Vector2(860, 110), FontSizes.Small, Palette.TextMuted, wrap: true);

        var buttons = new List<Button>();
        var size = new Vector2(400, 220);
        for (var i = 0; i < startLevels.Count; i++)
        {
            var level = i;
            var col = i % 2;
            var row = i / 2;
            var pos = new Vector2(col == 0 ? -215 : 215, -200 + row * 250);
            var e = LevelButton.Build(panel, "LevelButton" + i, "LEVEL " + startLevels[i], pos, size, accent, () => { });
            var onClick = e.Require<Button>().OnClick;
            onClick.Clear();
            onClick.Add(controller, static c => c.ButtonClickAudio());
            onClick.Add(controller, c => c.SelectLevelButtonOnClick(level));
            buttons.Add(e.Require<Button>());
        }
        // A run is one level deeper only once it is paid for: without the energy nothing opens, and
        // back must still leave the screen.
        controller.m_enoughEnergyCallback.Add(back, static b => b.IncreaseMenuLevel());

        var howTo = Widgets.Button(panel, HowToPlayName, "HOW TO PLAY", new Vector2(0, 320), new Vector2(620, 130),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark, picture: "question");
        howTo.Add(new Animator().WhileFlag(controller.GlowFlag, Glow)).SetBool(controller.GlowFlag, true);
        var howToClick = howTo.Require<Button>().OnClick;
        howToClick.Add(controller, static c => c.ButtonClickAudio());
        howToClick.Add(back, static b => b.IncreaseMenuLevel());
        howToClick.Add(move, static m => m.StartMoveOut());
        howToClick.Add(controller, static c => c.HowToPlayButton());

        var best = Widgets.Button(panel, BestScoresName, "BEST SCORES", new Vector2(0, 470), new Vector2(620, 130),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark, picture: "trophy");
        best.Require<Button>().OnClick.Add(controller, static c => c.ButtonClickAudio()).Add(controller, static c => c.BestScoresButton());

        return (move, buttons, howTo);
    }

    /// <summary>A glowing outline that asks to be tapped; the front end makes it pulse.</summary>
    private static void Glow(float seconds, ref AnimPose pose) => pose.Glow = 1f;
}
