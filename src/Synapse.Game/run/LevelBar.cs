/*
 * Builds the category level bar and hands its pieces to the RunController, which does the
 * updating. Build places the band on the screen at once, while the level-up popup and the skip
 * control are made without a parent and stored as templates. At the end of a run the controller
 * instantiates the skip control to drive the fill, and a popup copy each time the bar reaches its
 * maximum.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The category level bar at the foot of a game screen, its level-up popup and the driver of its fill animation.</summary>
public static class LevelBar
{
    public const float Y = 1800;

    public static void Build(Element root, RunController c, string categoryName, Rgba accent)
    {
        var band = Widgets.Card(root, "LevelBar", Widgets.FromTopLeft(540, Y), new Vector2(1000, 170));
        Widgets.Label(band, "CategoryName", categoryName, new Vector2(-330, -40), new Vector2(300, 50), FontSizes.Small, accent, bold: true, align: TextAlign.Left);
        // The level and points texts are starting values; UpdateSliderValues overwrites them from
        // the profile.
        c.m_categoryLevel = Widgets.Label(band, "CategoryLevel", "Level 1", new Vector2(-330, 20), new Vector2(300, 60), FontSizes.Body, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        c.m_pointsToNextLevel = Widgets.Label(band, "PointsToNextLevel", "0/15", new Vector2(330, -40), new Vector2(300, 50), FontSizes.Small, Palette.TextMuted, bold: true, align: TextAlign.Right);
        c.m_levelSlider = Slider.Build(band, "LevelSlider", new Vector2(90, 25), new Vector2(760, 36), accent, Palette.SurfaceRaised);

        c.m_nextLevelPopup = LevelUpPopup(accent);
        c.m_nextLevelParent = root;
        c.m_sliderAnimation = Driver(c);
    }

    /// <summary>
    /// The level-up popup: a band at the top of the score screen, above its title, so it covers neither
    /// a score row nor PLAY AGAIN while it bounces.
    /// </summary>
    private static Element LevelUpPopup(Rgba accent)
    {
        // No lifetime is set on the OneShotEffect below, so the controller must destroy each copy,
        // which it does after LevelUpPopupSeconds or when the fill is finished early.
        var popup = new Element("NextLevelPopup") { Size = new Vector2(820, 220), Position = Widgets.FromTopLeft(540, 280) };
        popup.Add(new Image { Color = Palette.Surface, Shape = ImageShape.RoundedRectangle, CornerRadius = 32, Outline = accent, OutlineWidth = 6 });
        Widgets.Node(popup, "LevelUpStar", new Vector2(-270, 0), new Vector2(190, 190))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = accent });
        // DisplayNextLevelPopup finds this label by its tag to write the new level; without the
        // tag every popup would read "2".
        Widgets.Label(popup, "LevelUpNumber", "2", new Vector2(-270, 8), new Vector2(170, 110), FontSizes.Heading, Palette.TextOnLight, bold: true)
            .Tag("NextLevelNumber");
        Widgets.Label(popup, "LevelUpTitle", "LEVEL UP!", new Vector2(110, 0), new Vector2(520, 110), FontSizes.Title, accent, bold: true);
        // The name must equal the m_clip below, and the 0.6 must match the divisor in Bounce.
        popup.Add(new Animator().Clip("Bounce", 0.6f, Bounce));
        popup.Add(new OneShotEffect { m_clip = "Bounce" });
        return popup;
    }

    private static Element Driver(RunController c)
    {
        // Centred 150 above the band's centre: its lower edge is at 1700 and the band starts at
        // 1715.
        var driver = new Element("SliderAnimation") { Size = new Vector2(220, 100), Position = Widgets.FromTopLeft(900, Y - 150) };
        var behaviour = driver.Add(new SliderAnimation());
        Widgets.Button(driver, "SkipButton", "SKIP", Vector2.Zero, new Vector2(220, 100), Palette.SurfaceRaised, textColor: Palette.TextOnDark, fontSize: FontSizes.Small)
            .Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(behaviour, static d => d.StopSliderAnimation());
        return driver;
    }

    /// <summary>Drops in with a damped bounce.</summary>
    private static void Bounce(float seconds, ref AnimPose pose)
    {
        var t = Math.Clamp(seconds / 0.6f, 0f, 1f);
        // Scale starts at 1.25, dips to about 0.95 at 0.2 s and ends near 0.998, so no jump shows
        // when the clip stops.
        pose.Scale *= 1f + 0.25f * MathF.Exp(-5f * t) * MathF.Cos(t * MathF.PI * 3f);
        // Fully opaque after a quarter of the clip, 0.15 s.
        pose.AlphaFactor *= Math.Clamp(t * 4f, 0f, 1f);
    }
}
