using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.PatternSearch.PatternSearchLayout;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>Layout of the screen "PatternSearch": the shared run screen with a field area and the wrong-box message.</summary>
public static class PatternSearchScreen
{
    public const string IncorrectPopupName = "IncorrectPopup";
    public static readonly string IncorrectText = "WRONG BOX  -" + BoxTap.PenaltySeconds + " s";

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var gm = new GameManager { m_energyValue = EnergyCost, m_gameTimeInSeconds = RunSeconds };
        var look = new RunScreenLook
        {
            // The whole name does not fit between the back button and the energy counter at title size.
            Tutorial = PatternSearchTutorial.Steps,
            BoardArea = BoardArea,
            TutorialPanelY = TutorialPanelY,
        };
        RunScreen.Build(root, gm, game, look, area =>
        {
            gm.m_fieldParent = area;
            gm.m_incorrectPopup = BuildIncorrectPopup();
        });
    }

    /// <summary>
    /// The wrong-box message (a template, not placed): a red-edged card with a cross over the query
    /// caption, so it never covers a box or the card; it removes itself.
    /// </summary>
    private static Element BuildIncorrectPopup()
    {
        var position = Widgets.FromTopLeft(BoardArea.Center.X, FieldCenterY) + QueryCaptionPosition;
        var popup = new Element(IncorrectPopupName) { Position = position, Size = QueryCaptionSize };
        popup.Add(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = Widgets.Radius, Color = Palette.Surface,
            Outline = Palette.Error, OutlineWidth = Widgets.LineWeight / 2f,
        });
        var iconSide = QueryCaptionSize.Y * 0.7f;
        Widgets.Node(popup, "IncorrectIcon", new Vector2(-QueryCaptionSize.X / 2f + iconSide, 0), new Vector2(iconSide, iconSide))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.Error });
        Widgets.Label(popup, "IncorrectText", IncorrectText, new Vector2(iconSide / 2f, 0), QueryCaptionSize, FontSizes.Body, Palette.Error, bold: true);
        popup.Add(new IncorrectPopup());
        return popup;
    }
}
