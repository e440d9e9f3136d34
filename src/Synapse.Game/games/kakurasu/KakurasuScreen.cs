using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Kakurasu.KakurasuLayout;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>Layout of the screen "Kakurasu", built top to bottom as the player sees it.</summary>
public static class KakurasuScreen
{
    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var kakurasu = new Kakurasu { m_energyValue = EnergyCost, m_gameTimeInSeconds = RunSeconds };
        var look = new RunScreenLook { Tutorial = KakurasuTutorial.Steps };
        RunScreen.Build(root, kakurasu, game, look, area =>
        {
            // Templates stay off the screen: only their copies wake up and make a board.
            foreach (var values in Templates) kakurasu.m_grids.Add(BuildBoardTemplate(values, kakurasu));
            kakurasu.m_tutorialGrid = BuildBoardTemplate(Tutorial, kakurasu);
            kakurasu.m_gridParent = area;
            UndoControls.Build(area, kakurasu, UndoPosition, UndoButtonSize);
        });
    }

    /// <summary>
    /// A board template of <paramref name="values"/>.Size cells a side on a surface card: weights
    /// above and left, row clues right, column clues below. Every element carries the board tag
    /// so the board fades as a whole.
    /// </summary>
    public static Grid BuildBoardTemplate(BoardTemplateValues values, Kakurasu kakurasu)
    {
        var kit = new BoardKit(Grid.ElementTag);
        var n = values.Size;
        var cell = values.CellSize;
        var pitch = cell + values.CellGap;
        var side = n * cell + (n - 1) * values.CellGap;
        var size = new Vector2(
            2 * CardPadding + WeightBand + BandGap + side + BandGap + values.RowClueWidth,
            2 * CardPadding + WeightBand + BandGap + side + BandGap + ColumnClueHeight + ColumnCheckBand);
        var left = -size.X / 2f;
        var top = -size.Y / 2f;
        var cellsLeft = left + CardPadding + WeightBand + BandGap;
        var cellsTop = top + CardPadding + WeightBand + BandGap;
        float CellX(int c) => cellsLeft + (c - 1) * pitch + cell / 2f;
        float CellY(int r) => cellsTop + (r - 1) * pitch + cell / 2f;

        var board = kit.Card(values.IsTutorial ? "TutorialBoard" : "Board" + n + "x" + n, size, CardCorner);
        var grid = new Grid
        {
            m_kakurasu = kakurasu,
            m_sizeOfGrid = n,
            m_whiteFontSize = values.WhiteFontSize,
            m_redFontSize = values.RedFontSize,
            m_greenFontSize = values.GreenFontSize,
            m_whiteColor = Palette.TextOnDark,
            m_redColor = Palette.Error,
            m_greenColor = Palette.Success,
            m_maxLevel = values.MaxLevel,
            m_gridLevelValue = values.GridLevelValue,
            m_timeRewardValue = values.TimeRewardValue,
            m_isTutorialGrid = values.IsTutorial,
        };

        // What each cell is worth: its column number in its row, its row number in its column.
        var weightsY = top + CardPadding + WeightBand / 2f;
        var weightsX = left + CardPadding + WeightBand / 2f;
        for (var c = 1; c <= n; c++)
            kit.Label(board, "ColumnWeight_" + c, c.ToString(), new Vector2(CellX(c), weightsY),
                new Vector2(cell, WeightBand), FontSizes.Small, Palette.TextMuted);
        for (var r = 1; r <= n; r++)
            kit.Label(board, "RowWeight_" + r, r.ToString(), new Vector2(weightsX, CellY(r)),
                new Vector2(WeightBand, cell), FontSizes.Small, Palette.TextMuted);

        for (var r = 1; r <= n; r++)
            for (var c = 1; c <= n; c++)
            {
                var e = kit.Cell(board, "Cell_" + c + "_" + r, new Vector2(CellX(c), CellY(r)), cell, CellFill, CellOutline, CellMark.None, Accent, CellCorner);
                e.Add(new Animator().WhileFlag(ButtonClicker.SelectedFlag, Shaded, ShadeSeconds));
                // Certainly clear: a dot, so a marked cell reads apart from an untouched one by shape.
                kit.Node(e, ButtonClicker.DotName, Vector2.Zero, new Vector2(cell * DotShare, cell * DotShare))
                    .Add(new Image { Shape = ImageShape.Circle, Color = DotColor }).Owner.Hide();
                grid.m_cells.Add(e.Add(new ButtonClicker { m_column = c, m_row = r, m_grid = grid }));
            }

        // The keyboard's ring, around the cell the arrows reach; hidden until the first arrow.
        var ring = cell + 2 * CursorOutset;
        grid.m_cursor = kit.Node(board, CursorName, new Vector2(CellX(1), CellY(1)), new Vector2(ring, ring));
        grid.m_cursor.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = CellCorner + CursorOutset, Color = new Rgba(0, 0, 0, 0), Outline = CursorColor, OutlineWidth = CursorLine });
        grid.m_cursor.Hide();
        grid.m_firstCellCenter = new Vector2(CellX(1), CellY(1));
        grid.m_cellPitch = pitch;

        // Row clues right of the rows (the check slot next to the cells, then the text), column clues below.
        var rowTextWidth = values.RowClueWidth - CheckSize - CheckGap;
        var rowCluesX = cellsLeft + side + BandGap + CheckSize + CheckGap + rowTextWidth / 2f;
        var columnCluesY = cellsTop + side + BandGap + ColumnClueHeight / 2f;
        for (var r = 1; r <= n; r++)
        {
            var label = kit.Label(board, "RowClue_" + r, "", new Vector2(rowCluesX, CellY(r)),
                new Vector2(rowTextWidth, cell), values.WhiteFontSize, bold: true, align: TextAlign.Left);
            kit.MetMark(label, new Vector2(-rowTextWidth / 2f - CheckGap - CheckSize / 2f, 0f), CheckSize);
            grid.m_textsInRows.Add(label.Require<Text>());
        }
        for (var c = 1; c <= n; c++)
        {
            var label = kit.Label(board, "ColumnClue_" + c, "", new Vector2(CellX(c), columnCluesY),
                new Vector2(cell, ColumnClueHeight), values.WhiteFontSize, bold: true);
            kit.MetMark(label, new Vector2(0f, ColumnClueHeight / 2f + ColumnCheckBand / 2f), CheckSize);
            grid.m_textsInColumns.Add(label.Require<Text>());
        }

        board.Add(grid);
        return grid;
    }

    // ----- motion ----------------------------------------------------------------------------

    /// <summary>A shaded cell takes the accent and lifts a little, settling in a tenth of a second.</summary>
    /// <summary>A cell shades in this long, then stands.</summary>
    private const float ShadeSeconds = 0.12f;

    private static void Shaded(float seconds, ref AnimPose pose)
    {
        var k = EaseOut(seconds / ShadeSeconds);
        pose.Tint = ShadedTint;
        // Small enough that two shaded neighbours still show the gap between them.
        pose.Scale *= 1f + 0.015f * k;
        pose.Offset += new Vector2(0f, -4f * k);
    }

    private static float EaseOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}
