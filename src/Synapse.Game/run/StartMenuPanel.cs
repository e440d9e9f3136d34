using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The start menu that slides in over a game screen: the start-level buttons (locked ones greyed
/// with a lock), how to play (glowing while the tutorial is unseen), the best scores and the leaderboard.
/// </summary>
public static class StartMenuPanel
{
    public const string Name = "StartGameMenu";
    public const string HowToPlayName = "HowToPlayButton";
    public const string BestScoresName = "BestScoresButton";
    public const string LeaderboardName = "LeaderboardButton";

    public const int MaxButtons = 12;
    /// <summary>The region of the panel the start-level buttons share, relative to the panel's centre.</summary>
    public static readonly RectF ButtonRegion = new(-450, -270, 900, 510);
    public static readonly Vector2 MaxButtonSize = new(400, 220);
    public const float ButtonGap = 24f;

    /// <summary>
    /// Where start-level button <paramref name="index"/> of <paramref name="count"/> sits: two columns for up
    /// to four, three up to nine, four beyond; as many rows as that takes, all inside <see cref="ButtonRegion"/>, a short
    /// last row centred.
    /// </summary>
    public static (Vector2 Center, Vector2 Size) ButtonPlace(int index, int count)
    {
        var columns = count == 1 ? 1 : count <= 4 ? 2 : count <= 9 ? 3 : 4;
        var rows = (count + columns - 1) / columns;
        var w = MathF.Min(MaxButtonSize.X, (ButtonRegion.Width - (columns - 1) * ButtonGap) / columns);
        var h = MathF.Min(MaxButtonSize.Y, (ButtonRegion.Height - (rows - 1) * ButtonGap) / rows);
        var row = index / columns;
        var inRow = row == rows - 1 ? count - row * columns : columns;
        var col = index % columns;
        var x = (col - (inRow - 1) / 2f) * (w + ButtonGap);
        var y = ButtonRegion.Y + ButtonRegion.Height / 2f + (row - (rows - 1) / 2f) * (h + ButtonGap);
        return (new Vector2(x, y), new Vector2(w, h));
    }

    public static (MenuPanelMove Panel, List<Button> LevelButtons, Element HowToPlay) Build(
        Element root, RunController controller, BackButton back, Rgba accent, IReadOnlyList<StartLevel> startLevels)
    {
        var panel = Widgets.Card(root, Name, Widgets.FromTopLeft(540, 1000), new Vector2(980, 1180));
        var move = panel.Add(new MenuPanelMove { m_countdownSFX = new SoundClip(Sounds.Chime) });

        Widgets.Label(panel, "StartHeading", "CHOOSE A START LEVEL", new Vector2(0, -505), new Vector2(900, 80), FontSizes.Heading, accent, bold: true);
        Widgets.Label(panel, "StartHint", controller.Game.StartHint,
            new Vector2(0, -415), new Vector2(860, 100), FontSizes.Small, Palette.TextMuted, wrap: true);
        // The price, said before the player pays it.
        var cost = Widgets.Node(panel, "RunCost", new Vector2(0, -330), new Vector2(600, 50));
        Widgets.Node(cost, "RunCostIcon", new Vector2(-215, 0), new Vector2(44, 44))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
        Widgets.Label(cost, "RunCostText", "A RUN COSTS " + controller.m_energyValue + " ENERGY", new Vector2(30, 0), new Vector2(380, 50),
            FontSizes.Small, Palette.TextOnDark, bold: true);

        // The menu's buttons act only while nothing slides: a double click, or a tap on the part of the
        // menu the sliding countdown or tutorial has not covered yet, would pay again or start a
        // second run (or the tutorial) over the first.
        bool Settled() => !move.IsMoving && root.FindChild(CountdownPanel.Name)?.Get<MenuPanelMove>() is not { IsMoving: true };

        var buttons = new List<Button>();
        for (var i = 0; i < startLevels.Count; i++)
        {
            var level = startLevels[i].Value;
            var (pos, size) = ButtonPlace(i, startLevels.Count);
            var start = startLevels[i];
            var e = start.Starts is { } starts
                ? LevelButton.Build(panel, "LevelButton" + i, starts, "LEVEL " + start.Caption, pos, size, accent)
                : LevelButton.Build(panel, "LevelButton" + i, size.X >= 360 ? "LEVEL " + start.Caption : start.Caption, pos, size, accent, () => { });
            var onClick = e.Require<Button>().OnClick;
            onClick.Clear();
            onClick.Add(controller, c =>
            {
                if (!Settled()) return;
                c.ButtonClickAudio();
                c.ChooseStartLevel(level);
            });
            buttons.Add(e.Require<Button>());
        }
        // A run is one level deeper only once it is paid for: without the energy nothing opens, and
        // back must still leave the screen.
        controller.m_enoughEnergyCallback.Add(back, static b => b.IncreaseMenuLevel());

        var howTo = Widgets.Button(panel, HowToPlayName, "HOW TO PLAY", new Vector2(0, 320), new Vector2(620, 130),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark, picture: Pictures.Question);
        // The look stands; the front end pulses the glow while it is drawn.
        howTo.Add(new Animator().WhileFlag(controller.GlowFlag, Glow, settlesAfter: 0f)).SetBool(controller.GlowFlag, true);
        howTo.Require<Button>().OnClick.Add(controller, c =>
        {
            if (!Settled()) return;
            c.ButtonClickAudio();
            back.IncreaseMenuLevel();
            move.StartMoveOut();
            c.HowToPlayButton();
        });

        // The player's own best runs beside everyone's.
        var best = Widgets.Button(panel, BestScoresName, "BEST SCORES", new Vector2(-227, 470), new Vector2(430, 130),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark, fontSize: FontSizes.Small + 2, picture: Pictures.Trophy);
        best.Require<Button>().OnClick.Add(controller, static c => c.ButtonClickAudio()).Add(controller, static c => c.BestScoresButton());
        var boards = Widgets.Button(panel, LeaderboardName, "LEADERBOARD", new Vector2(227, 470), new Vector2(430, 130),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark, fontSize: FontSizes.Small + 2, picture: Pictures.Star);
        boards.Require<Button>().OnClick.Add(controller, c =>
        {
            if (!Settled()) return;
            c.ButtonClickAudio();
            OnlineSync.instance?.OpenLeaderboard(c.Game.Screen);
        });

        return (move, buttons, howTo);
    }

    /// <summary>A glowing outline that asks to be tapped; the front end makes it pulse.</summary>
    private static void Glow(float seconds, ref AnimPose pose) => pose.Glow = 1f;
}
