using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.ChainOfSymbols.ChainOfSymbolsLayout;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>Layout of the screen "ChainOfSymbols", built top to bottom as the player sees it.</summary>
public static class ChainOfSymbolsScreen
{
    public const string BoardName = "ChainBoard";
    public const string CheckButtonName = "CheckButton";
    public const string CountdownName = "Countdown";

    public static string SymbolName(int index) => "Symbol_" + index;
    public static string RoomName(int index) => "Room_" + index;

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var chain = new ChainOfSymbols { m_energyValue = EnergyCost };
        var look = new RunScreenLook
        {
            Tutorial = ChainOfSymbolsTutorial.Steps,
            HasPause = true,
            BoardArea = BoardArea,
            TutorialPanelY = TutorialPanelY,
        };
        RunScreen.Build(root, chain, game, look, area =>
        {
            chain.m_boardParent = area;
            chain.m_popupWrong = Popup("PopupWrong", "Not that chain", Palette.Error, Pictures.Cross);
            chain.m_notFilled = Popup("NotFilled", "Fill every room first", Palette.Warning, Pictures.Question);
        });
        // Twelve buttons are narrow: "12 symbols" in smaller print and a little lower, clear of the lock in the corner.
        foreach (var button in chain.m_levelButtons)
            if (button.Owner.FindChild(button.Owner.Name + "Text")?.Get<Text>() is { } starts)
            {
                starts.FontSize = FontSizes.Small;
                starts.Owner.Position = new Vector2(0, StartsLineY);
            }
    }

    /// <summary>
    /// The elements of one board, under <paramref name="parent"/> (the board area): the open board that
    /// takes the taps nothing else takes, the slots, the rooms, the symbols over them, the check button
    /// and, outside the tutorial, the countdown. Every element carries the board tag so it fades with the board.
    /// </summary>
    public static ChainBoardView BuildBoard(Element parent, ChainOfSymbols game, ChainBoard board, bool withCountdown)
    {
        var kit = new BoardKit(ChainOfSymbols.ElementTag);
        var g = board.Geometry;
        var root = kit.Node(parent, BoardName, Vector2.Zero, BoardArea.Size);
        var view = new ChainBoardView { m_chainOfSymbols = game, m_board = board, m_frame = root };

        var cell = new Vector2(g.BlockSize);
        var tap = new Vector2(TapSide(g));
        // The line between the chain and the slots, in the gap between the two grids.
        kit.Node(root, "MiddleLine", ToFrame(0f, 0f), new Vector2(CanvasWidth * ChainGeometry.WidthFilledPercentage, LineThickness))
            .Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = LineThickness / 2f, Color = LineColor });
        // The slots below the line are only places: nothing is drawn for them.
        for (var p = 0; p < board.m_spaces.Count; p++)
        {
            var spot = board.m_spaces[p];
            var room = kit.Node(root, RoomName(p), ToFrame(spot.X, spot.Y), tap);
            var frame = kit.Cell(room, ChainRoom.FrameName, Vector2.Zero, g.BlockSize, RoomFill, RoomOutline, CellMark.Wrong, Accent, TileCorner);
            view.m_roomViews.Add(room.Add(new ChainRoom { m_room = spot, m_view = view, m_frameElement = frame }));
        }
        view.ShowRooms();
        for (var p = 0; p < board.m_symbols.Count; p++)
        {
            var piece = board.m_symbols[p];
            var symbol = kit.Node(root, SymbolName(p), ToFrame(piece.X, piece.Y), tap);
            var tile = kit.Cell(symbol, ChainSymbol.TileName, Vector2.Zero, g.BlockSize, TileFill, TileOutline, CellMark.Selected | CellMark.Wrong, Accent, TileCorner);
            kit.Node(tile, "Glyph", Vector2.Zero, cell * GlyphShare).Add(new Image
            {
                Shape = ImageShape.None,
                Picture = ChainPictures.Kinds[piece.m_symbolKind % ChainPictures.Kinds.Length],
                PictureColor = KindColors[piece.m_symbolKind % KindColors.Length],
            });
            view.m_symbolViews.Add(symbol.Add(new ChainSymbol { m_index = p, m_piece = piece, m_view = view, m_tile = tile }));
        }

        view.m_checkBtn = Widgets.Button(root, CheckButtonName, "CHECK", new Vector2(0, FromTop(CheckButtonFromTop)), CheckButtonSize,
            Accent, picture: Pictures.Check).Tag(ChainOfSymbols.ElementTag);
        view.m_checkBtn.Require<Button>().OnClick.Add(game, static x => x.Offer(ChainOfSymbolsMove.Check));
        foreach (var e in view.m_checkBtn.Children) e.Tag(ChainOfSymbols.ElementTag);

        root.Add(view);
        if (withCountdown) AddCountdown(view, g.TimerY);
        return view;
    }

    /// <summary>
    /// The memorising countdown at <paramref name="y"/> above the line; it starts counting on its first
    /// frame. A countdown placed after its board was shown (the tutorial's) joins the fader itself.
    /// </summary>
    public static CountDown AddCountdown(ChainBoardView view, float y, bool joinFader = false)
    {
        var game = view.m_chainOfSymbols!;
        var kit = new BoardKit(ChainOfSymbols.ElementTag);
        var e = kit.Node(view.m_frame!, CountdownName, ToFrame(0f, y), CountdownSize);
        // Said in words: a second clock icon beside the run's own would read as the same clock.
        kit.Label(e, "CountdownWord", "MEMORISE", new Vector2(-CountdownSize.X / 2f + 140f, 0), new Vector2(280, CountdownSize.Y), FontSizes.Body, Accent, bold: true);
        var label = kit.Label(e, "CountdownText", "", new Vector2(CountdownSize.X / 2f - 110f, 0), new Vector2(200, CountdownSize.Y), CountdownFontSize, Palette.TextOnDark, bold: true);
        var countdown = e.Add(new CountDown { m_chainOfSymbols = game, m_text = label.Require<Text>() });
        game.m_currentCountdown = countdown;
        // From the moment the chain is on show, not from the countdown's first frame.
        game.m_isShuffling = true;
        if (joinFader) game.m_fader?.AddObject(e);
        return countdown;
    }

    /// <summary>A short message on a card that removes itself; placed over the countdown's place above the chain.</summary>
    private static Element Popup(string name, string message, Rgba color, string picture)
    {
        var e = new Element(name) { Size = PopupSize };
        e.Add(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = Widgets.Radius, Color = Palette.Surface,
            Outline = color, OutlineWidth = Widgets.LineWeight,
        });
        Widgets.Node(e, name + "Icon", new Vector2(-PopupSize.X / 2f + 70f, 0), new Vector2(64, 64))
            .Add(new Image { Shape = ImageShape.None, Picture = picture, PictureColor = color });
        Widgets.Label(e, name + "Text", message, new Vector2(40, 0), new Vector2(PopupSize.X - 160f, PopupSize.Y), FontSizes.Body, Palette.TextOnDark, bold: true);
        e.Add(new IncorrectPopup());
        return e;
    }
}
