using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Network.NetworkLayout;

namespace Synapse.Game.Games.Network;

/// <summary>Layout of the screen "Network": the shared run screen around a board area the controller fills board by board.</summary>
public static class NetworkScreen
{
    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var manager = new GameManager
        {
            m_energyValue = EnergyCost,
            m_gameTimeInSeconds = RunSeconds,
            m_stages = new StageLadder { m_minGridSize = MinGridSize },
            m_connectionProbability = ConnectionProbability,
        };
        var look = new RunScreenLook
        {
            Tutorial = NetworkTutorial.Steps,
            TutorialPanelY = TutorialPanelY,
            DestroyBoard = static c => ((GameManager)c).DestroyGame(false),
        };
        RunScreen.Build(root, manager, game, look, area =>
        {
            manager.m_boardParent = area;
            manager.m_accent = CategoryFields.Accent(manager.GameCategory);
            manager.m_transparentPanel = TransparentPanel(area, manager);
            manager.m_popupWrong = WrongPopup();
            UndoControls.Build(area, manager, UndoPosition, UndoButtonSize);
        });
    }

    /// <summary>Covers the whole board area and takes its taps; a tap on it moves the tutorial on, as NEXT does.</summary>
    private static Element TransparentPanel(Element area, GameManager manager)
    {
        var panel = Widgets.Node(area, "TransparentPanel", Vector2.Zero, area.Size);
        panel.Add(new Image { Color = TransparentPanelColor, BlocksTaps = true });
        panel.Add(new Button()).OnClick.Add(manager, static m => m.NextTutorialStep(true));
        panel.Hide();
        return panel;
    }

    /// <summary>The wrong-answer popup: a red card with a cross that removes itself.</summary>
    private static Element WrongPopup()
    {
        var popup = new Element("PopupWrong") { Size = WrongPopupSize, Position = new Vector2(0, -40) };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Label(popup, "PopupWrongText", "NOT YET!", new Vector2(40, 0), new Vector2(460, 120), FontSizes.Heading, Palette.TextOnLight, bold: true);
        Widgets.Node(popup, "PopupWrongCross", new Vector2(-220, 0), new Vector2(80, 80))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        popup.Add(new IncorrectPopup());
        return popup;
    }
}
