using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The run's heads-up band under the top bar: the clock at the left, the score at the right (or both in the middle with no clock), the boards counter under them.</summary>
public static class Hud
{
    public const float Y = 250;
    /// <summary>Where a "+N" starts below the centre of the card it belongs to.</summary>
    public const float AddValueBelow = 105;

    public static Timer BuildClock(Element root, Rgba accent)
    {
        var display = Widgets.Card(root, "TimeDisplay", Widgets.FromTopLeft(230, Y), new Vector2(340, 130));
        display.Tag(ScreenTags.GameScreenUI);
        var icon = Widgets.Node(display, "ClockIcon", new Vector2(-110, 0), new Vector2(72, 72));
        icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Clock, PictureColor = accent });
        var time = Widgets.Label(display, "TimeText", "", new Vector2(40, 0), new Vector2(220, 110), FontSizes.Heading, Palette.TextOnDark, bold: true);
        time.Add(new Animator().WhileFlag(Timer.WarningFlag, Warning));
        return display.Add(new Timer
        {
            m_timeText = time,
            m_timeDisplay = display,
            // Under the clock's card, rising towards it: the top bar above stays clear.
            m_addValueText = RunTemplates.AddValueText(new Vector2(0, AddValueBelow), Palette.Success),
            m_timerSFX = new SoundClip(Sounds.Tick),
        });
    }

    /// <summary>
    /// Canvas x of the pause button and of the score card: the pause between the clock and the score;
    /// with no clock, the two side by side in the middle, so no empty slot is left where a clock would be.
    /// </summary>
    public static (float PauseX, float ScoreX) Places(bool hasClock, bool hasPause) =>
        hasClock ? (540, 850) : hasPause ? (350, 625) : (540, 540);

    public static Element BuildScore(Element root, float x = 850)
    {
        var card = Widgets.Card(root, "ScoreDisplay", Widgets.FromTopLeft(x, Y), new Vector2(340, 130));
        card.Tag(ScreenTags.GameScreenUI);
        Widgets.Label(card, "ScoreCaption", "SCORE", new Vector2(0, -38), new Vector2(300, 44), FontSizes.Small, Palette.TextMuted, bold: true);
        var score = Widgets.Label(card, "ScoreText", "0", new Vector2(0, 18), new Vector2(300, 70), FontSizes.Heading, Palette.TextOnDark, bold: true);
        return score;
    }

    public static Element BuildBoardsCounter(Element root) =>
        Widgets.Label(root, "NextLevelInfo", "", Widgets.FromTopLeft(540, Y + 120), new Vector2(700, 60), FontSizes.Body, Palette.TextMuted, bold: true)
            .Tag(ScreenTags.GameScreenUI);

    public const string PauseButtonName = "PauseButton";

    /// <summary>Between the clock and the score: pauses the run.</summary>
    public static Element BuildPauseButton(Element root, RunController c, float x = 540)
    {
        var button = Widgets.Button(root, PauseButtonName, "", Widgets.FromTopLeft(x, Y), new Vector2(130, 130),
            Palette.SurfaceRaised, picture: Pictures.Pause, textColor: Palette.TextOnDark);
        button.Tag(ScreenTags.GameScreenUI);
        button.Require<Button>().OnClick.Add(c, static x => x.PauseButton());
        return button;
    }

    /// <summary>The last ten seconds: the time turns red and pulses.</summary>
    private static void Warning(float seconds, ref AnimPose pose)
    {
        var wave = 0.5f + 0.5f * MathF.Sin(seconds * MathF.Tau);
        pose.Tint = Palette.Error.WithAlpha(255);
        pose.Scale *= 1f + 0.08f * wave;
    }
}
