using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Neighbours.NeighboursLayout;

namespace Synapse.Game.Games.Neighbours;

/// <summary>Layout of the screen "Neighbours", built top to bottom as the player sees it.</summary>
public static class NeighboursScreen
{
    public const string CheckButtonName = DigitPad.CheckName;
    public const string ClearButtonName = DigitPad.ClearName;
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
            // Boards go under their own parent, so that the loading card and the tutorial's tap panel
            // built after it stay in front of every board.
            var boards = Widgets.Node(area, BoardsParentName, Vector2.Zero, area.Size);
            manager.m_gridCreator = area.AddChild("GridCreator").Add(new GridCreator { m_parent = boards, m_gridManager = manager });
            UndoControls.Build(area, manager, UndoPosition, UndoButtonSize, UndoGap);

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
        // Below the board, so that the marks it speaks of, the clock and the score stay in sight.
        manager.m_checkPopups = new CheckPopups("IncorrectPopup", "The marked cells break a rule.", CheckPopupPosition, queued: false,
            static () => new OneShotEffect { m_lifetime = IncorrectPopup.Lifetime });
    }
}
