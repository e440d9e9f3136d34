/*
 * Builds the Ships screen in one pass: Build creates the game, hands the shared run screen a look
 * plus a callback that fills the board area, then hangs the auto-water switch on the start menu.
 * The GameManager is the shared state: the callback stores the area, board creator, controls and
 * popup template in its fields. The Check and Clear buttons only offer a ShipsMove to it, and the
 * switch receives it together with the preferences store.
 */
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
        // The clock starts at the first start-level button's 40 seconds, and auto water takes the
        // stored preference, so both are set before any element is built.
        var c = new GameManager { m_energyValue = EnergyCost, m_gameTimeInSeconds = ShipsLevels.StartTimes[0], m_autoWater = AutoWaterSetting.Read(platform.Preferences) };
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
            // The lambdas are static and get the game as an argument, so they capture nothing.
            // Check and Clear name no cell, so their row and column stay -1.
            c.m_checkBtn.Require<Button>().OnClick.Add(c, static x => x.Offer(ShipsMove.Check));
            c.m_clearBtn = Control(area, GameManager.ClearButtonName, "CLEAR", ClearX, Palette.SurfaceRaised, Palette.TextOnDark, Pictures.Cross);
            c.m_clearBtn.Require<Button>().OnClick.Add(c, static x => x.Offer(ShipsMove.Clear));
            c.m_undoControls = UndoControls.Build(area, c, new Vector2(UndoX, BoardArea.Height / 2f - ControlSize.Y / 2f), UndoButtonSize, ControlGap).Owner;
            c.m_popupWrong = WrongPopup();
        });
        // Read after the run screen is built, since the switch becomes a child of the menu;
        // without a menu no switch is made.
        if (c.m_startGameMenu?.Owner is { } menu) BuildAutoWaterSwitch(menu, c, platform);
    }

    /// <summary>The auto-water switch, above the start menu's card and sliding with it, so it shows only where a run is chosen.</summary>
    private static void BuildAutoWaterSwitch(Element menu, GameManager c, GamePlatform platform)
    {
        // Negative y is up: half the menu, the gap and half the card put the card's lower edge
        // exactly one gap above the menu's top.
        var card = Widgets.Card(menu, "AutoWaterCard", new Vector2(0f, -menu.Size.Y / 2f - AutoWaterCardGap - AutoWaterCardSize.Y / 2f), AutoWaterCardSize);
        Widgets.Label(card, "AutoWaterLabel", "Water beside finished ships and full lines", new Vector2(-130f, 0f), new Vector2(680f, 110f),
            FontSizes.Small, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var button = Widgets.Node(card, AutoWaterSwitch.Name, new Vector2(AutoWaterCardSize.X / 2f - 150f, 0f), AutoWaterSwitchSize);
        button.Add(new Image { Color = Palette.SurfaceRaised, Shape = ImageShape.RoundedRectangle, CornerRadius = AutoWaterSwitchSize.Y / 2f, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
        var mark = Widgets.Node(button, "AutoWaterMark", new Vector2(-55f, 0f), new Vector2(56f, 56f)).Add(new Image { Shape = ImageShape.None, PictureColor = Accent });
        // Spans -20 to 100 across, clear of the mark, which ends at -27. Text and mark picture
        // start blank, and both are handed to AutoWaterSwitch.
        var state = Widgets.Label(button, AutoWaterSwitch.StateName, "", new Vector2(40f, 0f), new Vector2(120f, 64f), FontSizes.Body, Palette.TextOnDark, bold: true);
        button.Add(new AutoWaterSwitch { m_game = c, m_store = platform.Preferences, m_stateText = state.Require<Text>(), m_mark = mark });
    }

    private static Element Control(Element area, string name, string caption, float x, Rgba fill, Rgba text, string picture)
    {
        // Half the area's height less half the control's sets it flush with the area's bottom edge
        // until it is moved.
        var control = Widgets.Button(area, name, caption, new Vector2(x, BoardArea.Height / 2f - ControlSize.Y / 2f), ControlSize, fill,
            textColor: text, picture: picture);
        control.Tag(BoardCreator.ElementTag);
        // Hidden from the start, because no board exists yet when the layout is built.
        control.Hide();
        return control;
    }

    /// <summary>The wrong-answer message (a template): pops in over the board and removes itself.</summary>
    private static Element WrongPopup()
    {
        // Created without a parent, so it stays off the screen while it is only a template.
        var popup = new Element("WrongPopup") { Size = WrongPopupSize };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Node(popup, "WrongCross", new Vector2(-WrongPopupSize.X / 2f + 80f, 0), new Vector2(70, 70))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        Widgets.Label(popup, "WrongText", "NOT YET", new Vector2(40, 0), new Vector2(440, 110), FontSizes.Heading, Palette.TextOnLight, bold: true);
        popup.Add(new IncorrectPopup());
        return popup;
    }
}
