using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Ships.ShipsLayout;

namespace Synapse.Game.Games.Ships;

/// <summary>Layout of the screen "Ships": the shared run screen, the board area with its board builder, the Check and Clear controls.</summary>
public static class ShipsScreen
{
    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var c = new GameManager { m_energyValue = EnergyCost, m_gameTimeInSeconds = ShipsLevels.StartTimes[0] };
        var look = new RunScreenLook
        {
            Tutorial = ShipsTutorial.Steps(c),
            BoardArea = BoardArea,
            TutorialPanelY = TutorialPanelY,
            DestroyBoard = static x => ((GameManager)x).DestroyGame(false),
        };
        RunScreen.Build(root, c, game, look, area =>
        {
            c.m_parent = area;
            c.m_boardCreator = area.Add(new BoardCreator { m_parent = area, m_gameManager = c });
            // Moved below each board's legend when the board is built; tagged with the board so they fade with it.
            c.m_checkBtn = Control(area, GameManager.CheckButtonName, "CHECK", CheckX, Accent, Palette.TextOnLight, Pictures.Check);
            c.m_checkBtn.Require<Button>().OnClick.Add(c, static x => x.Offer(ShipsMove.Check));
            c.m_clearBtn = Control(area, GameManager.ClearButtonName, "CLEAR", ClearX, Palette.SurfaceRaised, Palette.TextOnDark, Pictures.Cross);
            c.m_clearBtn.Require<Button>().OnClick.Add(c, static x => x.Offer(ShipsMove.Clear));
            c.m_undoControls = UndoControls.Build(area, c, new Vector2(UndoX, BoardArea.Height / 2f - ControlSize.Y / 2f), UndoButtonSize, ControlGap).Owner;
            c.m_popupWrong = WrongPopup();
        });
    }

    private static Element Control(Element area, string name, string caption, float x, Rgba fill, Rgba text, string picture)
    {
        var control = Widgets.Button(area, name, caption, new Vector2(x, BoardArea.Height / 2f - ControlSize.Y / 2f), ControlSize, fill,
            textColor: text, picture: picture);
        control.Tag(BoardCreator.ElementTag);
        control.Hide();
        return control;
    }

    /// <summary>The wrong-answer message (a template): pops in over the board and removes itself.</summary>
    private static Element WrongPopup()
    {
        var popup = new Element("WrongPopup") { Size = WrongPopupSize };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Node(popup, "WrongCross", new Vector2(-WrongPopupSize.X / 2f + 80f, 0), new Vector2(70, 70))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        Widgets.Label(popup, "WrongText", "NOT YET", new Vector2(40, 0), new Vector2(440, 110), FontSizes.Heading, Palette.TextOnLight, bold: true);
        popup.Add(new IncorrectPopup());
        return popup;
    }
}
