using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Neighbours.NeighboursLayout;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// Builds each Neighbours board on the screen and binds it to a <see cref="NeighboursBoard"/>: the
/// card of cells with the diamonds between them, and the digit pad below it. Its cells, buttons and keys
/// offer moves; the controller decides whether a move counts (the run, the tutorial's popup) and hands
/// it back to be applied.
/// </summary>
public sealed class GridCreator : Behaviour, IDigitBoard
{
    public const string BoardName = "NeighboursBoard";
    public const string CardName = "BoardCard";
    public const string RubberButtonName = "RubberButton";
    /// <summary>The lock shown on CLEAR or CHECK while the tutorial has not reached it.</summary>
    public const string ControlLockName = "ControlLock";
    /// <summary>The marks between two neighbours that break a rule together, shown after a failed check (one per pair).</summary>
    public const string BrokenMarkName = "BrokenMark";

    private static readonly string[] s_digits = ["", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>"Cell_r_c": row r and column c, both counted from 1 at the top left.</summary>
    public static string CellName(int row, int column) => "Cell_" + row + "_" + column;

    public static string NumberButtonName(int digit) => DigitPad.NumberName(digit);

    /// <summary>"Diamond_r_c_Right" or "…_Down": the diamond right of or below cell (r, c), both from 1.</summary>
    public static string DiamondName(int row, int column, bool down) => "Diamond_" + row + "_" + column + (down ? "_Down" : "_Right");

    /// <summary>Where boards are placed.</summary>
    public Element? m_parent;
    public GridManager? m_gridManager;
    /// <summary>The board's cells by row, then column.</summary>
    public List<List<Block>> m_blockMatrix = new();
    public Block? m_selectedBlock;
    public int m_size = NeighboursLevels.m_minGridSize;
    public GridTree? m_gridTree;
    /// <summary>The solution of the board on screen, row 0 first.</summary>
    public IReadOnlyList<string> m_currentGrid = [];
    /// <summary>The board's digit pad, with its CLEAR and CHECK.</summary>
    public DigitPad? m_pad;
    public List<Element> m_diamonds = new();
    /// <summary>The share of the width the cells fill; a too-tall board narrows it for the boards after it.</summary>
    public float m_screenWidthFilledPercentage = StartWidthShare;
    public NeighboursGeometry m_geometry;

    private NeighboursBoard? m_board;
    private Element? m_boardElement;
    /// <summary>The marks between neighbours, made as a check needs them and kept hidden for the next check.</summary>
    private readonly List<Element> m_brokenMarks = new();
    private Element? m_card;
    /// <summary>The cells the last failed check marked; cleared by the next move. Repeats are marked live besides.</summary>
    private readonly HashSet<int> m_checkMarked = new();

    protected override bool WantsUpdate => false;

    public NeighboursBoard? Board => m_board;

    // ----- building ------------------------------------------------------------------------

    /// <summary>
    /// A board of <see cref="m_size"/> for a run. Draw order: the generator's thinning (6 x 6 and 7 x 7),
    /// the square's pick and row shuffle, then the shuffle that chooses the given cells.
    /// </summary>
    public Element InstantiateGrid(float disabledCellsRatio)
    {
        SetupBoard();
        m_gridTree = new GridTree(m_size, World.Random);
        m_currentGrid = GridTree.PickSquare(World.Random);
        m_board = new NeighboursBoard(m_currentGrid);
        m_board.ClearSomeCells(disabledCellsRatio, World.Random);
        return CreateGrid(forRun: true);
    }

    /// <summary>The fixed 3 x 3 tutorial board with its chosen given cells; no draw.</summary>
    public Element InstantiateTutorialGrid()
    {
        m_size = NeighboursLevels.m_minGridSize;
        SetupBoard();
        m_currentGrid = NeighboursTutorial.Solution;
        m_board = new NeighboursBoard(m_currentGrid);
        m_board.GiveCells(NeighboursTutorial.m_tutorialClearedIndices, NeighboursTutorial.m_tutorialClearedIndicesNum);
        return CreateGrid(forRun: false);
    }

    private void SetupBoard()
    {
        m_geometry = NeighboursGeometry.SetupBoard(m_size, BoardWidth, ScreenHeight, m_screenWidthFilledPercentage);
        m_screenWidthFilledPercentage = m_geometry.WidthShare;
    }

    /// <summary>
    /// The board's elements: the card of cells, the diamonds over the gaps, the buttons below. Every one
    /// carries the board tag. A run's board (<paramref name="forRun"/>) takes pencil marks; the tutorial's does not teach them.
    /// </summary>
    private Element CreateGrid(bool forRun)
    {
        var board = m_board!;
        var g = m_geometry;
        var n = m_size;
        var kit = new BoardKit(GridManager.ElementTag);
        var parent = m_parent ?? Owner;
        var root = kit.Node(parent, BoardName, Vector2.Zero, BoardArea.Size);
        var card = kit.Node(root, CardName, new Vector2(0f, CardY), g.CardSize);
        card.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 24f, Color = Palette.Surface, Outline = Palette.SurfaceOutline, OutlineWidth = 2f });

        m_blockMatrix = new List<List<Block>>(n);
        for (var r = 0; r < n; r++)
        {
            var row = new List<Block>(n);
            for (var c = 0; c < n; c++)
            {
                var index = r * n + c;
                // The tap area is the whole pitch; the drawn cell sits in its middle.
                var hit = kit.Node(card, CellName(r + 1, c + 1), g.CellCenter(r, c), new Vector2(g.BlockOffset, g.BlockOffset));
                var face = kit.Cell(hit, Block.FaceName, Vector2.Zero, g.BlockSize, CellFill, CellOutline,
                    CellMark.Selected | CellMark.Wrong | CellMark.Given, Accent, CellCorner);
                // The rule ring sits inside the selection ring, so a selected cell that breaks a rule shows both.
                var wrong = face.FindChild(BoardKit.WrongName)!;
                wrong.Size -= new Vector2(2 * Widgets.LineWeight, 2 * Widgets.LineWeight);
                kit.Label(face, Block.DigitName, "", Vector2.Zero, new Vector2(g.BlockSize, g.BlockSize), g.DigitFont, DigitColor);
                row.Add(hit.Add(new Block
                {
                    m_marks = forRun ? PencilMarks.Build(kit, face, n, g.BlockSize, MarkColor) : new List<Element>(),
                    m_rowIdx = r,
                    m_columnIdx = c,
                    m_index = index,
                    m_size = n,
                    m_isClickable = !board.IsGiven(index),
                    m_hasDiff1Right = board.HasDiamondRight(index),
                    m_hasDiff1Down = board.HasDiamondDown(index),
                    m_gridCreator = this,
                }));
            }
            m_blockMatrix.Add(row);
        }

        m_diamonds.Clear();
        var diamondSize = new Vector2(g.DiamondSize, g.DiamondSize);
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
            {
                var index = r * n + c;
                if (board.HasDiamondDown(index))
                    m_diamonds.Add(Diamond(kit, card, DiamondName(r + 1, c + 1, true), (g.CellCenter(r, c) + g.CellCenter(r + 1, c)) / 2f, diamondSize));
                if (board.HasDiamondRight(index))
                    m_diamonds.Add(Diamond(kit, card, DiamondName(r + 1, c + 1, false), (g.CellCenter(r, c) + g.CellCenter(r, c + 1)) / 2f, diamondSize));
            }

        m_card = card;
        m_brokenMarks.Clear();

        m_pad = DigitPad.Build(root, kit, n, PadLook(g, forRun), this);
        AddLock(kit, m_pad.m_clear!, DigitColor);
        AddLock(kit, m_pad.m_check!, Palette.TextOnLight);
        m_boardElement = root;
        m_selectedBlock = null;
        m_checkMarked.Clear();
        Refresh();
        return root;
    }

    private static Element Diamond(BoardKit kit, Element card, string name, Vector2 at, Vector2 size)
    {
        var diamond = kit.Node(card, name, at, size);
        diamond.Add(new Image { Shape = ImageShape.None, Picture = NeighboursPictures.Diamond, PictureColor = DiamondColor });
        return diamond;
    }

    /// <summary>A lock on CLEAR or CHECK, for the tutorial's popups that do not use it yet.</summary>
    private static void AddLock(BoardKit kit, Element control, Rgba color)
    {
        var side = ControlHeight * 0.4f;
        var mark = kit.Node(control, ControlLockName, new Vector2(control.Size.X / 2f - side, 0f), new Vector2(side, side));
        mark.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = color });
        mark.Hide();
    }

    /// <summary>Takes the board away: its cells, diamonds and buttons, and the selection with them.</summary>
    public void ClearGrid()
    {
        m_boardElement?.Destroy();
        m_boardElement = null;
        m_card = null;
        m_brokenMarks.Clear();
        m_pad = null;
        m_diamonds.Clear();
        m_blockMatrix.Clear();
        m_currentGrid = [];
        m_board = null;
        // A digit pressed after the board is gone must find nothing selected.
        m_selectedBlock = null;
        m_checkMarked.Clear();
    }

    // ----- moves -----------------------------------------------------------------------------

    public Block BlockAt(int index) => m_blockMatrix[index / m_size][index % m_size];

    /// <summary>Whether the board can take the move: a cell that is not given, an entry or a mark with a cell selected.</summary>
    public bool CanTake(NeighboursMove move) => m_board is not null && move.Action switch
    {
        DigitAction.Select or DigitAction.Cycle or DigitAction.EraseCell => !m_board.IsGiven(move.Cell),
        DigitAction.Enter or DigitAction.Pencil => move.Cell >= 0 ? !m_board.IsGiven(move.Cell) : m_selectedBlock is not null,
        _ => true,
    };

    /// <summary>
    /// The move that takes <paramref name="move"/> back, asked just before it is applied: the board's digits
    /// and marks put back, the move's cell selected (as the player sees where; none for CLEAR).
    /// </summary>
    public NeighboursMove TakeBack(NeighboursMove move) => NeighboursMove.Restore(m_board!.Filling(), move.Cell);

    /// <summary>Whether the move changes a digit or a mark: a selection, the digit already there or a CLEAR of nothing does not.</summary>
    public bool Changes(NeighboursMove move)
    {
        var board = m_board!;
        var cell = move.Cell;
        return move.Action switch
        {
            DigitAction.Select => false,
            DigitAction.Enter when cell < 0 => false,
            DigitAction.Enter or DigitAction.EraseCell when move.Digit == 0 => board.ValueAt(cell) != 0 || board.MarksAt(cell) != 0,
            DigitAction.Enter => board.ValueAt(cell) != move.Digit,
            DigitAction.Pencil => cell >= 0 && board.TakesMark(cell, move.Digit),
            DigitAction.Clear => move.Filling is not null || board.HasEntries(),
            _ => true,
        };
    }

    /// <summary>Applies a move to the board and shows it; the check is the controller's.</summary>
    public void Apply(NeighboursMove move)
    {
        var board = m_board!;
        switch (move.Action)
        {
            case DigitAction.Select:
                SetSelectedBlock(BlockAt(move.Cell));
                return;
            case DigitAction.Cycle:
                board.Cycle(move.Cell);
                break;
            case DigitAction.Enter:
                // An entry names its cell, so that a redo writes where the digit was written.
                var cell = move.Cell >= 0 ? move.Cell : m_selectedBlock!.m_index;
                SelectIfNot(cell);
                board.SetValue(cell, move.Digit);
                break;
            case DigitAction.Pencil:
                SelectIfNot(move.Cell);
                board.ToggleMark(move.Cell, move.Digit);
                break;
            case DigitAction.EraseCell:
                SelectIfNot(move.Cell);
                board.SetValue(move.Cell, 0);
                break;
            case DigitAction.Clear when move.Filling is { } filling:
                if (move.Cell >= 0) SelectIfNot(move.Cell);
                board.Restore(filling);
                break;
            case DigitAction.Clear:
                board.Clear();
                break;
            default:
                return;
        }
        // Every entry takes the marks of a failed check away.
        ForgetCheckMarks();
        Refresh();
    }

    // An entry taken back or made again shows where it lands.
    private void SelectIfNot(int cell)
    {
        if (!BlockAt(cell).m_isSelected) SetSelectedBlock(BlockAt(cell));
    }

    /// <summary>Makes <paramref name="block"/> the one selected cell.</summary>
    public void SetSelectedBlock(Block block)
    {
        UnselectCells();
        block.m_isSelected = true;
        m_selectedBlock = block;
        Refresh();
    }

    public void UnselectCells()
    {
        foreach (var row in m_blockMatrix)
            foreach (var block in row)
                block.m_isSelected = false;
        m_selectedBlock = null;
        Refresh();
    }

    /// <summary>After a failed check: every cell that breaks a rule, and a mark between each pair of neighbours that breaks one.</summary>
    public void ShowViolations(IReadOnlyList<Violation> violations)
    {
        ForgetCheckMarks();
        var shown = 0;
        foreach (var violation in violations)
        {
            m_checkMarked.Add(violation.A);
            m_checkMarked.Add(violation.B);
            if (violation.Kind != ViolationKind.Diamond || m_card is null) continue;
            var g = m_geometry;
            var a = g.CellCenter(violation.A / m_size, violation.A % m_size);
            var b = g.CellCenter(violation.B / m_size, violation.B % m_size);
            var mark = BrokenMark(shown++);
            mark.Position = (a + b) / 2f;
            mark.Show();
            mark.BringToFront();
        }
        Refresh();
    }

    /// <summary>The <paramref name="k"/>th mark between neighbours, made the first time a check needs it.</summary>
    private Element BrokenMark(int k)
    {
        if (k < m_brokenMarks.Count) return m_brokenMarks[k];
        var kit = new BoardKit(GridManager.ElementTag);
        var side = MathF.Max(MinBrokenMark, m_geometry.DiamondSize * BrokenMarkScale);
        var mark = kit.Node(m_card!, BrokenMarkName, Vector2.Zero, new Vector2(side, side));
        mark.Add(new Image { Shape = ImageShape.Circle, Color = Palette.Error });
        kit.Node(mark, BrokenMarkName + "Cross", Vector2.Zero, new Vector2(side * 0.6f, side * 0.6f))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        m_brokenMarks.Add(mark);
        return mark;
    }

    private void ForgetCheckMarks()
    {
        m_checkMarked.Clear();
        foreach (var mark in m_brokenMarks) mark.Hide();
    }

    // ----- the pad and the keys --------------------------------------------------------------

    (int Row, int Column)? IDigitBoard.Selected => m_selectedBlock is { } b ? (b.m_rowIdx, b.m_columnIdx) : null;
    bool IDigitBoard.IsSelectable(int row, int column) => m_blockMatrix[row][column].m_isClickable;

    /// <summary>A cell, button or key: the controller decides whether it counts. An entry or a mark names the selected cell.</summary>
    public void Offer(DigitAction action, int cell = -1, int digit = 0)
    {
        if (action is DigitAction.Enter or DigitAction.Pencil && cell < 0 && m_selectedBlock is { } selected) cell = selected.m_index;
        m_gridManager?.Offer(new NeighboursMove(action, cell, digit));
    }

    // ----- what the player sees ------------------------------------------------------------------

    /// <summary>Shows every cell: its digit, given, selected, and marked when it repeats a digit of its lines or broke a rule at the last check.</summary>
    public void Refresh()
    {
        if (m_board is null) return;
        foreach (var row in m_blockMatrix)
            foreach (var block in row)
            {
                var value = m_board.ValueAt(block.m_index);
                block.m_value = value;
                var fill = !block.m_isClickable ? GivenFill : block.m_isSelected ? SelectedFill : CellFill;
                var wrong = m_checkMarked.Contains(block.m_index) || m_board.IsRepeated(block.m_index);
                block.Show(s_digits[value], wrong, fill, block.m_isClickable ? DigitColor : GivenDigitColor, value == 0 ? m_board.MarksAt(block.m_index) : 0);
            }
    }
}
