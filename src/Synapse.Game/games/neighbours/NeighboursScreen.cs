using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Neighbours.NeighboursLayout;

namespace Synapse.Game.Games.Neighbours;

/// <summary>Layout of the screen "Neighbours", built top to bottom as the player sees it.</summary>
public static class NeighboursScreen
{
    public const string CheckButtonName = "CheckButton";
    public const string ClearButtonName = "ClearButton";
    public const string LoadingCardName = "LoadingCard";
    public const string TapPanelName = "TutorialTapPanel";
    public const string BoardsParentName = "Boards";

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var manager = new GridManager { m_energyValue = EnergyCost, m_gameTimeInSeconds = NeighboursLevels.RunTime(NeighboursLevels.m_minGridSize) };
        var look = new RunScreenLook
        {
            Tutorial = NeighboursTutorial.Steps,
            BoardArea = BoardArea,
            TutorialPanelY = TutorialPanelY,
            DestroyBoard = static c => ((GridManager)c).DestroyGame(false),
        };
        RunScreen.Build(root, manager, game, look, area =>
        {
            // Boards go under their own parent, so that the controls, the loading card and the
            // tutorial's tap panel built after it stay in front of every board.
            var boards = Widgets.Node(area, BoardsParentName, Vector2.Zero, area.Size);
            manager.m_gridCreator = area.AddChild("GridCreator").Add(new GridCreator { m_parent = boards, m_gridManager = manager });

            var controlSize = new Vector2(ControlWidth, ControlHeight);
            var clear = Widgets.Button(area, ClearButtonName, "CLEAR", new Vector2(ClearX, ControlsY), controlSize, KeyFill, textColor: DigitColor);
            clear.Require<Button>().OnClick.Add(manager, static m => m.ClearButtonClicked());
            manager.m_clearBtn = Control(clear, DigitColor);
            var check = Widgets.Button(area, CheckButtonName, "CHECK", new Vector2(CheckX, ControlsY), controlSize, Accent, picture: Pictures.Check);
            check.Require<Button>().OnClick.Add(manager, static m => m.CheckButtonClicked());
            manager.m_checkBtn = Control(check, Palette.TextOnLight);

            var loading = Widgets.Card(area, LoadingCardName, new Vector2(0f, CardY), LoadingCardSize, Palette.SurfaceRaised);
            loading.Require<Image>().BlocksTaps = true;
            Widgets.Label(loading, "LoadingText", "BUILDING A 7 x 7 BOARD", Vector2.Zero, LoadingCardSize, FontSizes.Body, Palette.TextOnDark, bold: true);
            loading.Hide();
            manager.m_loadingScreen = loading;

            var panel = Widgets.Node(area, TapPanelName, Vector2.Zero, area.Size);
            panel.Add(new Image { Color = new Rgba(0, 0, 0, 0), BlocksTaps = true });
            panel.Add(new TutorialTapPanel { m_gridManager = manager });
            panel.Hide();
            manager.m_transparentPanel = panel;
        });
        manager.m_incorrectPopup = SkyscrapersScreen.Popup("IncorrectPopup", "NOT SOLVED YET", "The marked cells break a rule.");
        manager.m_fillAllPopup = SkyscrapersScreen.Popup("FillAllPopup", "FILL EVERY CELL", "Then check the board.");
        // Over the heads-up band, so that the marks it speaks of stay in sight.
        manager.m_incorrectPopup.Position = CheckPopupPosition;
        manager.m_fillAllPopup.Position = CheckPopupPosition;
    }

    /// <summary>CLEAR or CHECK: tagged with the board so it fades with it, and a lock for the tutorial popups that do not use it yet.</summary>
    private static Element Control(Element control, Rgba lockColor)
    {
        var side = ControlHeight * 0.4f;
        var mark = Widgets.Node(control, GridManager.ControlLockName, new Vector2(ControlWidth / 2f - side, 0f), new Vector2(side, side));
        mark.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = lockColor });
        mark.Hide();
        GridCreator.TagTree(control, GridManager.ElementTag);
        return control;
    }
}
