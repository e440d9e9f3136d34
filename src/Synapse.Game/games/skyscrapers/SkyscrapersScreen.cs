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
    public const string CheckButtonName = DigitPad.CheckName;
    public const string ClearButtonName = DigitPad.ClearName;
    public const string EraserButtonName = "EraserButton";

    /// <summary>"Cell_r_c": row r and column c, both counted from 1 at the top left.</summary>
    public static string CellName(int row, int column) => "Cell_" + row + "_" + column;

    public static string ClueName(ClueSide side, int index) => side + "Clue_" + index;

    public static string NumberButtonName(int digit) => DigitPad.NumberName(digit);

    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var skyscrapers = new Skyscrapers { m_energyValue = EnergyCost, m_gameTimeInSeconds = SkyscrapersLevels.RunTimes[0], m_settings = platform.Settings };
        var look = new RunScreenLook { Tutorial = SkyscrapersTutorial.Steps };
        RunScreen.Build(root, skyscrapers, game, look, area =>
        {
            // Templates stay off the screen: only their copies wake up and make a board.
            foreach (var values in Templates) skyscrapers.m_gridsArray.Add(BuildBoardTemplate(values, skyscrapers));
            skyscrapers.m_tutorialGrid = BuildBoardTemplate(Tutorial, skyscrapers);
            skyscrapers.m_gridParent = area;
        });
        skyscrapers.m_checkPopups = new CheckPopups("WrongBoardPopup", "Look for clues without a check.", PopupPosition, queued: true,
            static () => new OneShotEffect { m_lifetime = IncorrectPopup.Lifetime });
    }

    /// <summary>
    /// A board template on a surface card: clues on all four sides of the cells, the number buttons
    /// and the eraser below, then CLEAR and CHECK. Every element carries the board tag so the board
    /// fades as a whole.
    /// </summary>
    public static SkyscrapersGrid BuildBoardTemplate(SkyscrapersTemplateValues values, Skyscrapers skyscrapers)
    {
        var kit = new BoardKit(SkyscrapersGrid.ElementTag);
        var g = Geometry(values);
        var n = values.Size;
        var board = kit.Card(values.IsTutorial ? "TutorialBoard" : "Board" + n + "x" + n, new Vector2(g.CardWidth, g.CardHeight));
        var grid = new SkyscrapersGrid
        {
            m_skyscrapers = skyscrapers,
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
                var marks = PencilMarks.Build(kit, cell, n, g.Cell, MarkColor);
                grid.m_fieldMatrix.Add(cell.Add(new SkyscrapersField
                {
                    m_marks = marks,
                    m_index = r * n + c,
                    m_skyscrapersGrid = grid,
                    m_selectedColor = SelectedFill,
                    m_unselectedColor = CellFill,
                    m_hintColor = GivenFill,
                    m_digitColor = DigitColor,
                    m_hintDigitColor = GivenDigitColor,
                }));
            }

        DigitPad.Build(board, kit, n, PadLook(g, withUndo: !values.IsTutorial), grid);
        // The tutorial leads move by move: its board has no undo.
        if (!values.IsTutorial)
            DigitPad.TagTree(UndoControls.Build(board, skyscrapers, UndoPosition(g), UndoButtonSize(g), ControlGap).Owner, kit.Tag);
        board.Add(grid);
        return grid;
    }

    /// <summary>A clue number with its check beside it (above and below the board) or under it (left and right).</summary>
    private static Text Clue(BoardKit kit, Element board, ClueSide side, int index, Vector2 position, Vector2 size)
    {
        var label = kit.Label(board, ClueName(side, index + 1), "", position, size, ClueFont, ClueColor, bold: true);
        var checkAt = side is ClueSide.Top or ClueSide.Bottom ? new Vector2(CheckBeside, 0f) : new Vector2(0f, CheckBelow);
        kit.MetMark(label, checkAt, CheckSize, MetClueColor);
        return label.Require<Text>();
    }
}
