using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Skyscrapers.SkyscrapersLayout;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>Layout of the screen "Skyscrapers", built top to bottom as the player sees it.</summary>
public static class SkyscrapersScreen
{
    public const string CheckButtonName = "CheckButton";
    public const string ClearButtonName = "ClearButton";
    public const string EraserButtonName = "EraserButton";

    /// <summary>"Cell_r_c": row r and column c, both counted from 1 at the top left.</summary>
    public static string CellName(int row, int column) => "Cell_" + row + "_" + column;

    public static string ClueName(ClueSide side, int index) => side + "Clue_" + index;

    public static string NumberButtonName(int digit) => "NumberButton" + digit;

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var skyscrapers = new Skyscrapers { m_energyValue = EnergyCost, m_gameTimeInSeconds = SkyscrapersLevels.RunTimes[0] };
        var look = new RunScreenLook { Tutorial = SkyscrapersTutorial.Steps };
        RunScreen.Build(root, skyscrapers, game, look, area =>
        {
            // Templates stay off the screen: only their copies wake up and make a board.
            foreach (var values in Templates) skyscrapers.m_gridsArray.Add(BuildBoardTemplate(values));
            skyscrapers.m_tutorialGrid = BuildBoardTemplate(Tutorial);
            skyscrapers.m_gridParent = area;
        });
        skyscrapers.m_popupWrong = Popup("WrongBoardPopup", "NOT SOLVED YET", "Look for clues without a check.");
        skyscrapers.m_popupFillAll = Popup("FillAllPopup", "FILL EVERY CELL", "Then check the board.");
    }

    /// <summary>
    /// A board template on a surface card: clues on all four sides of the cells, the number buttons
    /// and the eraser below, then CLEAR and CHECK. Every element carries the board tag so the board
    /// fades as a whole.
    /// </summary>
    public static SkyscrapersGrid BuildBoardTemplate(SkyscrapersTemplateValues values)
    {
        var kit = new BoardKit(SkyscrapersGrid.ElementTag);
        var g = Geometry(values);
        var n = values.Size;
        var board = kit.Card(values.IsTutorial ? "TutorialBoard" : "Board" + n + "x" + n, new Vector2(g.CardWidth, g.CardHeight));
        var grid = new SkyscrapersGrid
        {
            m_size = n,
            m_isTutorialGrid = values.IsTutorial,
            m_maxLevel = values.MaxLevel,
            m_gridLevelValue = values.GridLevelValue,
            m_clueColor = ClueColor,
            m_metClueColor = MetClueColor,
        };

        for (var i = 0; i < n; i++)
        {
            var x = g.CellCenter(0, i).X;
            var y = g.CellCenter(i, 0).Y;
            grid.m_topTexts.Add(Clue(kit, board, ClueSide.Top, i, new Vector2(x, g.TopClueY), new Vector2(g.Cell, ClueBand)));
            grid.m_bottomTexts.Add(Clue(kit, board, ClueSide.Bottom, i, new Vector2(x, g.BottomClueY), new Vector2(g.Cell, ClueBand)));
            grid.m_leftTexts.Add(Clue(kit, board, ClueSide.Left, i, new Vector2(g.LeftClueX, y), new Vector2(ClueBand, g.Cell)));
            grid.m_rightTexts.Add(Clue(kit, board, ClueSide.Right, i, new Vector2(g.RightClueX, y), new Vector2(ClueBand, g.Cell)));
        }

        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
            {
                var cell = kit.Cell(board, CellName(r + 1, c + 1), g.CellCenter(r, c), g.Cell, CellFill, CellOutline,
                    CellMark.Selected | CellMark.Wrong | CellMark.Given, Accent, CellCorner);
                // The repeat ring sits inside the selection ring, so a selected cell that repeats shows both.
                var wrong = cell.FindChild(BoardKit.WrongName)!;
                wrong.Size -= new Vector2(2 * Widgets.LineWeight, 2 * Widgets.LineWeight);
                kit.Label(cell, SkyscrapersField.DigitName, "", Vector2.Zero, new Vector2(g.Cell, g.Cell), MathF.Round(g.Cell * DigitShare), DigitColor, bold: true);
                grid.m_fieldMatrix.Add(cell.Add(new SkyscrapersField
                {
                    m_index = r * n + c,
                    m_skyscrapersGrid = grid,
                    m_selectedColor = SelectedFill,
                    m_unselectedColor = CellFill,
                    m_hintColor = GivenFill,
                    m_digitColor = DigitColor,
                    m_hintDigitColor = GivenDigitColor,
                }));
            }

        var keySize = new Vector2(g.Key, g.Key);
        for (var d = 1; d <= n + 1; d++)
        {
            var eraser = d == n + 1;
            var key = Widgets.Button(board, eraser ? EraserButtonName : NumberButtonName(d), eraser ? "" : d.ToString(),
                new Vector2(g.KeyX(d - 1), g.KeysY), keySize, KeyFill, textColor: DigitColor, fontSize: KeyFont,
                picture: eraser ? SkyscrapersPictures.Eraser : null);
            var number = key.Add(new SkyscrapersNumberButton { m_number = eraser ? "" : d.ToString(), m_skyscrapersGrid = grid });
            key.Require<Button>().OnClick.Add(number, static b => b.Press());
            grid.m_numberButtons.Add(number);
            TagTree(key);
        }

        var controlSize = new Vector2(g.ControlWidth, ControlHeight);
        var clear = Widgets.Button(board, ClearButtonName, "CLEAR", new Vector2(g.ClearX, g.ControlsY), controlSize, KeyFill, textColor: DigitColor);
        clear.Require<Button>().OnClick.Add(grid, static x => x.ClearButtonClicked());
        TagTree(clear);
        var check = Widgets.Button(board, CheckButtonName, "CHECK", new Vector2(g.CheckX, g.ControlsY), controlSize, Accent, picture: Pictures.Check);
        check.Require<Button>().OnClick.Add(grid, static x => x.CheckButtonClicked(true));
        TagTree(check);

        board.Add(grid);
        return grid;
    }

    /// <summary>A clue number with its check beside it (above and below the board) or under it (left and right).</summary>
    private static Text Clue(BoardKit kit, Element board, ClueSide side, int index, Vector2 position, Vector2 size)
    {
        var label = kit.Label(board, ClueName(side, index + 1), "", position, size, ClueFont, ClueColor, bold: true);
        var checkAt = side is ClueSide.Top or ClueSide.Bottom ? new Vector2(CheckBeside, 0f) : new Vector2(0f, CheckBelow);
        var mark = kit.Node(label, SkyscrapersGrid.MetMarkName, checkAt, new Vector2(CheckSize, CheckSize));
        mark.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Check, PictureColor = MetClueColor });
        mark.Hide();
        return label.Require<Text>();
    }

    /// <summary>A short popup over the board that removes itself, with a cross so it reads without its colour. Neighbours shows its check popups with it too.</summary>
    public static Element Popup(string name, string title, string hint)
    {
        var popup = new Element(name) { Size = PopupSize, Position = PopupPosition };
        popup.Add(new Image { Color = Palette.Error, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Widgets.Node(popup, name + "Cross", new Vector2(-PopupSize.X / 2f + 80f, 0f), new Vector2(72, 72))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        Widgets.Label(popup, name + "Title", title, new Vector2(40f, -30f), new Vector2(600, 70), FontSizes.Heading, Palette.TextOnLight, bold: true);
        Widgets.Label(popup, name + "Hint", hint, new Vector2(40f, 40f), new Vector2(600, 50), FontSizes.Small, Palette.TextOnLight);
        popup.Add(new OneShotEffect { m_lifetime = IncorrectPopup.Lifetime });
        return popup;
    }

    /// <summary>Tags an element built by the shared widgets and everything in it with the board tag.</summary>
    private static void TagTree(Element e)
    {
        if (!e.HasTag(SkyscrapersGrid.ElementTag)) e.Tag(SkyscrapersGrid.ElementTag);
        foreach (var child in e.Children) TagTree(child);
    }
}
