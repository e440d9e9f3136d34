using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Neighbours.NeighboursLayout;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// Builds each Neighbours board on the screen and binds it to a <see cref="NeighboursBoard"/>: the
/// card of cells with the diamonds between them, the row of the rubber and digit buttons. It handles
/// the cells' and buttons' taps and the keyboard; the controller decides whether the board takes input
/// (and, in the tutorial, which move counts) and what a solved board is worth.
/// </summary>
public sealed class GridCreator : Behaviour, IKeyHandler, IDigitGrid
{
    public const string BoardName = "NeighboursBoard";
    public const string CardName = "BoardCard";
    public const string RubberButtonName = "RubberButton";
    /// <summary>The mark between two neighbours that break a rule together, shown after a failed check.</summary>
    public const string BrokenMarkName = "BrokenMark";

    private static readonly string[] s_digits = ["", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>"Cell_r_c": row r and column c, both counted from 1 at the top left.</summary>
    public static string CellName(int row, int column) => "Cell_" + row + "_" + column;

    public static string NumberButtonName(int digit) => "NumberButton" + digit;

    /// <summary>"Diamond_r_c_Right" or "…_Down": the diamond right of or below cell (r, c), both from 1.</summary>
    public static string DiamondName(int row, int column, bool down) => "Diamond_" + row + "_" + column + (down ? "_Down" : "_Right");

    /// <summary>Where boards are placed.</summary>
    public Element? m_parent;
    public GridManager? m_gridManager;
    /// <summary>The board's cells by row, then column.</summary>
    public List<List<Block>> m_blockMatrix = new();
    public Block? m_selectedBlock;
    public int m_size = NeighboursLevels.m_minGridSize;
    /// <summary>The board level as last copied by the controller.</summary>
    public int m_level;
    public bool m_isRestart;
    public bool m_isTutorial;
    public GridTree? m_gridTree;
    /// <summary>The solution of the board on screen, row 0 first.</summary>
    public IReadOnlyList<string> m_currentGrid = [];
    public List<NumberButton> m_numberButtons = new();
    public List<Element> m_diamonds = new();
    /// <summary>The share of the width the cells fill; a too-tall board narrows it for the boards after it.</summary>
    public float m_screenWidthFilledPercentage = StartWidthShare;
    public NeighboursGeometry m_geometry;

    private NeighboursBoard? m_board;
    private Element? m_boardElement;
    private Element? m_brokenMark;
    /// <summary>The cells the last failed check marked; cleared by the next move.</summary>
    private int m_wrongA = -1;
    private int m_wrongB = -1;

    protected override bool WantsUpdate => false;

    public NeighboursBoard? Board => m_board;
    public int GetSize() => m_size;

    // ----- building ------------------------------------------------------------------------

    /// <summary>
    /// A board of <see cref="m_size"/> for a run. Draw order: the generator's thinning (6 x 6 and 7 x 7),
    /// the square's pick and row shuffle, then the shuffle that chooses the given cells.
    /// </summary>
    public Element InstantiateGrid(float disabledCellsRatio)
    {
        m_isTutorial = false;
        SetupBoard();
        m_gridTree = new GridTree(m_size, World.Random);
        m_currentGrid = GridTree.PickSquare(World.Random);
        m_board = new NeighboursBoard(m_currentGrid);
        m_board.ClearSomeCells(disabledCellsRatio, World.Random);
        return CreateGrid();
    }

    /// <summary>The fixed 3 x 3 tutorial board with its chosen given cells; no draw.</summary>
    public Element InstantiateTutorialGrid()
    {
        m_isTutorial = true;
        m_size = NeighboursLevels.m_minGridSize;
        SetupBoard();
        m_currentGrid = NeighboursTutorial.Solution;
        m_board = new NeighboursBoard(m_currentGrid);
        m_board.GiveCells(NeighboursTutorial.m_tutorialClearedIndices, NeighboursTutorial.m_tutorialClearedIndicesNum);
        return CreateGrid();
    }

    private void SetupBoard()
    {
        m_geometry = NeighboursGeometry.SetupBoard(m_size, BoardWidth, ScreenHeight, m_screenWidthFilledPercentage);
        m_screenWidthFilledPercentage = m_geometry.WidthShare;
    }

    /// <summary>The board's elements: the card of cells, the diamonds over the gaps, the buttons below. Every one carries the board tag.</summary>
    private Element CreateGrid()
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

        var markSide = MathF.Max(MinBrokenMark, g.DiamondSize * BrokenMarkScale);
        m_brokenMark = kit.Node(card, BrokenMarkName, Vector2.Zero, new Vector2(markSide, markSide));
        m_brokenMark.Add(new Image { Shape = ImageShape.Circle, Color = Palette.Error });
        kit.Node(m_brokenMark, BrokenMarkName + "Cross", Vector2.Zero, new Vector2(markSide * 0.6f, markSide * 0.6f))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.TextOnLight });
        m_brokenMark.Hide();

        CreateNumberButtons(kit, root);
        m_boardElement = root;
        m_selectedBlock = null;
        m_wrongA = m_wrongB = -1;
        Refresh();
        return root;
    }

    private static Element Diamond(BoardKit kit, Element card, string name, Vector2 at, Vector2 size)
    {
        var diamond = kit.Node(card, name, at, size);
        diamond.Add(new Image { Shape = ImageShape.None, Picture = NeighboursPictures.Diamond, PictureColor = DiamondColor });
        return diamond;
    }

    /// <summary>The rubber first, then the digits 1 … n, in one centred row.</summary>
    private void CreateNumberButtons(BoardKit kit, Element root)
    {
        m_numberButtons.Clear();
        var g = m_geometry;
        var size = new Vector2(g.Key, g.Key);
        for (var k = 0; k <= m_size; k++)
        {
            var rubber = k == 0;
            var key = Widgets.Button(root, rubber ? RubberButtonName : NumberButtonName(k), rubber ? "" : s_digits[k],
                new Vector2(g.KeyX(k), KeysY), size, KeyFill, textColor: DigitColor, fontSize: KeyFont,
                picture: rubber ? SkyscrapersPictures.Eraser : null);
            var number = key.Add(new NumberButton { m_number = rubber ? "" : s_digits[k], m_gridCreator = this });
            key.Require<Button>().OnClick.Add(number, static b => b.Press());
            TagTree(key, kit.Tag);
            m_numberButtons.Add(number);
        }
    }

    /// <summary>Tags an element built by the shared widgets and everything in it.</summary>
    public static void TagTree(Element e, string tag)
    {
        if (!e.HasTag(tag)) e.Tag(tag);
        foreach (var child in e.Children) TagTree(child, tag);
    }

    /// <summary>Takes the board away: its cells, diamonds and buttons, and the selection with them.</summary>
    public void ClearGrid()
    {
        m_boardElement?.Destroy();
        m_boardElement = null;
        m_brokenMark = null;
        m_numberButtons.Clear();
        m_diamonds.Clear();
        m_blockMatrix.Clear();
        m_currentGrid = [];
        m_board = null;
        // A digit pressed after the board is gone must find nothing selected.
        m_selectedBlock = null;
        m_wrongA = m_wrongB = -1;
    }

    // ----- moves -----------------------------------------------------------------------------

    public Block BlockAt(int index) => m_blockMatrix[index / m_size][index % m_size];

    public void CellTapped(Block block)
    {
        var c = m_gridManager;
        if (c is null || m_board is null || !c.AcceptsBoardInput || !block.m_isClickable) return;
        var input = block.m_isSelected ? TutorialMove.CycleSelected : TutorialMove.SelectCell;
        if (m_isTutorial && !c.AcceptTutorialMove(input, block.m_index)) return;
        if (block.m_isSelected)
        {
            m_board.Cycle(block.m_index);
            AfterEntry();
        }
        else SetSelectedBlock(block);
        c.ButtonClickAudio();
    }

    /// <summary>A right click empties the cell and selects it, so typing goes on there.</summary>
    public void CellErased(Block block)
    {
        var c = m_gridManager;
        // The tutorial teaches the rubber button; its popups take no shortcuts.
        if (c is null || m_board is null || !c.AcceptsBoardInput || !block.m_isClickable || m_isTutorial) return;
        if (!block.m_isSelected) SetSelectedBlock(block);
        m_board.SetValue(block.m_index, 0);
        AfterEntry();
        c.ButtonClickAudio();
    }

    public void NumberPressed(NumberButton button)
    {
        var c = m_gridManager;
        if (c is null || m_board is null || !c.AcceptsBoardInput || m_selectedBlock is not { } cell) return;
        if (m_isTutorial && !c.AcceptTutorialMove(button.IsRubber ? TutorialMove.Rubber : TutorialMove.Digit, cell.m_index)) return;
        m_board.SetValue(cell.m_index, button.Digit);
        AfterEntry();
        c.ButtonClickAudio();
    }

    /// <summary>Every entry ends here: the marks of a failed check go, and outside the tutorial the board checks itself quietly.</summary>
    private void AfterEntry()
    {
        m_wrongA = m_wrongB = -1;
        Refresh();
        if (!m_isTutorial) m_gridManager?.CheckBoard(true);
    }

    /// <summary>Makes <paramref name="block"/> the one selected cell.</summary>
    public void SetSelectedBlock(Block block)
    {
        UnselectCells();
        block.m_isSelected = true;
        m_selectedBlock = block;
        Refresh();
    }

    public void SetSelectedBlock(int row, int column) => SetSelectedBlock(m_blockMatrix[row][column]);

    public void UnselectCells()
    {
        foreach (var row in m_blockMatrix)
            foreach (var block in row)
                block.m_isSelected = false;
        m_selectedBlock = null;
        Refresh();
    }

    /// <summary>Empties every cell the player filled; the selection stays.</summary>
    public void ClearBoard()
    {
        if (m_board is null) return;
        m_board.Clear();
        m_wrongA = m_wrongB = -1;
        Refresh();
    }

    public void SetTutorial(bool isTutorial) => m_isTutorial = isTutorial;
    public void SetRestart(bool isRestart) => m_isRestart = isRestart;

    /// <summary>After a failed check: the two cells that break the rule, and for neighbours the spot between them.</summary>
    public void ShowViolation(Violation violation)
    {
        m_wrongA = violation.A;
        m_wrongB = violation.B;
        Refresh();
        if (m_brokenMark is null || violation.Kind != ViolationKind.Diamond) return;
        var g = m_geometry;
        var a = g.CellCenter(violation.A / m_size, violation.A % m_size);
        var b = g.CellCenter(violation.B / m_size, violation.B % m_size);
        m_brokenMark.Position = (a + b) / 2f;
        m_brokenMark.Show();
        m_brokenMark.BringToFront();
    }

    // ----- keyboard ----------------------------------------------------------------------------

    /// <summary>The shared digit-grid keys (see <see cref="DigitGridKeys"/>).</summary>
    public bool OnKey(Key key) => m_gridManager is not null && m_board is not null && DigitGridKeys.Handle(this, key);

    int IDigitGrid.Size => m_size;
    (int Row, int Column)? IDigitGrid.Selected => m_selectedBlock is { } b ? (b.m_rowIdx, b.m_columnIdx) : null;
    bool IDigitGrid.IsSelectable(int row, int column) => m_blockMatrix[row][column].m_isClickable;
    void IDigitGrid.Select(int row, int column) => CellTapped(m_blockMatrix[row][column]);
    void IDigitGrid.Check() => m_gridManager!.CheckButtonClicked();

    bool IDigitGrid.Enter(int digit)
    {
        foreach (var button in m_numberButtons)
        {
            if (button.Digit != digit) continue;
            button.Press();
            return true;
        }
        return false;
    }

    // ----- what the player sees ------------------------------------------------------------------

    /// <summary>Shows every cell: its digit, given, selected, and marked by the last failed check.</summary>
    public void Refresh()
    {
        if (m_board is null) return;
        if (m_wrongA < 0) m_brokenMark?.Hide();
        foreach (var row in m_blockMatrix)
            foreach (var block in row)
            {
                var value = m_board.ValueAt(block.m_index);
                block.m_value = value;
                var fill = !block.m_isClickable ? GivenFill : block.m_isSelected ? SelectedFill : CellFill;
                var wrong = block.m_index == m_wrongA || block.m_index == m_wrongB;
                block.Show(s_digits[value], wrong, fill, block.m_isClickable ? DigitColor : GivenDigitColor);
            }
    }
}
