/*
 * Assembles the rotating matrix screen: a game manager, the shared run screen around it, and the
 * templates its boards are made from. Build hands RunScreen a callback that receives the board
 * area and stores it on the manager with two grid templates, one for play and one for the
 * tutorial. Each grid template carries its own box template, whose marks are built once and start
 * hidden, so showing a state means switching an existing layer on rather than creating one.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.RotatingMatrix.RotatingMatrixLayout;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>Layout of the screen "RotatingMatrix".</summary>
public static class RotatingMatrixScreen
{
    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var manager = new GameManager { m_energyValue = EnergyCost, m_failSFX = new SoundClip(Sounds.Fail) };
        var look = new RunScreenLook
        {
            HasPause = true,
            Tutorial = RotatingMatrixTutorial.Steps,
            TutorialPanelY = TutorialPanelY,
        };
        RunScreen.Build(root, manager, game, look, area =>
        {
            // The area exists only once RunScreen has laid it out, so the manager gets its parent
            // and templates in this callback and not in the initializer above.
            manager.m_gridParent = area;
            manager.m_gridTemplate = GridTemplate(manager, tutorial: false);
            manager.m_tutorialGridTemplate = GridTemplate(manager, tutorial: true);
        });
    }

    /// <summary>The turning container (unplaced); each placed copy lays its own boxes.</summary>
    private static Grid GridTemplate(GameManager manager, bool tutorial)
    {
        // A fresh kit and box per call keep the play and tutorial templates from sharing elements.
        // The container is made without the kit, so it is given the same tag by hand.
        var kit = new BoardKit(Grid.ElementTag);
        var container = new Element(tutorial ? "TutorialMatrix" : "Matrix").Tag(Grid.ElementTag);
        return container.Add(new Grid { m_gameManager = manager, m_isTutorialGrid = tutorial, m_boxTemplate = BoxTemplate(kit) });
    }

    /// <summary>One box: the whole step takes taps; the face inside it shows lit (ring), found (check) and wrong (red ring, cross).</summary>
    private static Element BoxTemplate(BoardKit kit)
    {
        var box = new Element("Box").Tag(Grid.ElementTag);
        box.Add(new ButtonClick());
        var face = kit.Node(box, FaceName, Vector2.Zero, TemplateFaceSize);
        face.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = BoxCorner, Color = BoxFill, Outline = BoxOutline, OutlineWidth = 2f });
        // The lit look follows the selected flag, so code lights a box by setting that flag and
        // not by recolouring the face.
        face.Add(new Animator().WhileFlag(ButtonClick.SelectedFlag, Lit, LightSeconds));
        kit.AddMarks(face, CellMark.Selected, Palette.TextOnDark, BoxCorner);
        // Found: a large dark star in the middle, plain on the lit box whichever way the grid has turned.
        kit.Node(face, FoundMarkName, Vector2.Zero, TemplateFaceSize * 0.45f)
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.TextOnLight })
            .Owner.Hide();
        // The cross is a child of this layer and needs no Hide of its own, unlike the found star,
        // which sits directly on the face.
        var wrong = Overlay(kit, face, WrongMarkName, WrongFill, Palette.Error);
        kit.Node(wrong, "WrongCross", Vector2.Zero, TemplateFaceSize * 0.5f)
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.Error });
        var missed = Overlay(kit, face, MissedMarkName, MissedFill, Accent);
        kit.Node(missed, "MissedStar", Vector2.Zero, TemplateFaceSize * 0.45f)
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Accent });
        var focus = Overlay(kit, face, FocusName, new Rgba(0, 0, 0, 0), Palette.TextOnLight, FocusStroke);
        // The inner ring is smaller by one stroke on each side, hence twice the stroke in width
        // and height: a stroke of 6 would take off 12. Its colour contrasts with the outer ring's,
        // so one of the two stands out on a lit or an unlit face.
        kit.Node(focus, "FocusInner", Vector2.Zero, TemplateFaceSize - new Vector2(2 * FocusStroke))
            .Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = BoxCorner, Color = new Rgba(0, 0, 0, 0), Outline = Palette.TextOnDark, OutlineWidth = FocusStroke / 2f });
        return box;
    }

    /// <summary>A hidden layer over the whole face: a fill and a thick outline.</summary>
    private static Element Overlay(BoardKit kit, Element face, string name, Rgba fill, Rgba outline, float stroke = Widgets.LineWeight)
    {
        // Same size and corner as the face, so the outline follows its edge; a fill with zero
        // alpha leaves the face visible beneath.
        var e = kit.Node(face, name, Vector2.Zero, TemplateFaceSize);
        e.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = BoxCorner, Color = fill, Outline = outline, OutlineWidth = stroke });
        e.Hide();
        return e;
    }
}
