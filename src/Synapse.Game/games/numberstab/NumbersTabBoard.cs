using Synapse.Engine;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>A panel's edges, clockwise from the top.</summary>
public enum PanelBorders
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

/// <summary>How a check left one edge of a panel: not tested (no panel beside it), agreeing, or not.</summary>
public enum EdgeMark
{
    Hidden = 0,
    Match = 1,
    Mismatch = 2,
}

/// <summary>
/// One panel: four corner numbers 1 to 4 indexed clockwise from the top-left
/// (0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left), where it lies and how it is held.
/// </summary>
public sealed class Panel
{
    public const int Corners = 4;

    /// <summary>The cell this panel was generated for: laid there unturned it fits its neighbours.</summary>
    public readonly int Index;

    /// <summary>The corner numbers as the game reads them, in corner order (the game's `m_textValues`).</summary>
    public readonly int[] m_textValues = new int[Corners];

    /// <summary>Its home place in the tray; the shuffle swaps these.</summary>
    public int TraySlot;

    /// <summary>The cell it lies on or glides to; <see cref="InTray"/> while it is in (or heading to) the tray.</summary>
    public int Cell = InTray;

    /// <summary>A frozen start panel (the game's `m_isFirstOnBoard`): it never leaves its cell and is never selected.</summary>
    public bool m_isFirstOnBoard;

    public bool m_isSelected;

    /// <summary>Quarter turns taken since generation, modulo 4; the screen turns the panel body by as much.</summary>
    public int Turns;

    public const int InTray = -1;

    public Panel(int index)
    {
        Index = index;
        TraySlot = index;
    }

    public bool IsOnBoard => Cell != InTray;

    /// <summary>A quarter turn clockwise: corner k's number moves to corner k + 1, so (a, b, c, d) becomes (d, a, b, c).</summary>
    public void Rotate()
    {
        var last = m_textValues[3];
        m_textValues[3] = m_textValues[2];
        m_textValues[2] = m_textValues[1];
        m_textValues[1] = m_textValues[0];
        m_textValues[0] = last;
        Turns = (Turns + 1) % Corners;
    }

    /// <summary>A quarter turn anticlockwise, the undo of <see cref="Rotate"/>.</summary>
    public void RotateBack()
    {
        for (var k = 1; k < Corners; k++) Rotate();
    }
}

/// <summary>One board cell: whether a panel lies on it, and which one (kept after it leaves).</summary>
public sealed class Cell
{
    public bool isSet;
    public Panel? gameObj;
}

/// <summary>
/// A NumbersTab board as plain rules: 2 x 2, 3 x 2 (3 columns, 2 rows) or 3 x 3 cells, one panel per
/// cell generated so that every lattice point carries one number, then scrambled into the tray.
/// Cells are numbered row by row from the top-left. Moves keep the cell bookkeeping; <see cref="CheckBoard"/>
/// marks every tested edge and says whether the board is solved. Any arrangement whose edges all agree
/// solves it, not only the generated one.
/// </summary>
public sealed class NumbersTabBoard
{
    /// <summary>Corner numbers are drawn from [1, 5): 1 to 4.</summary>
    public const int MinCornerNumber = 1;
    public const int MaxCornerNumberExclusive = 5;

    /// <summary>Quarter turns every loose panel of the tutorial takes.</summary>
    public const int TutorialTurns = 2;

    public readonly int m_boardSize;
    public readonly int m_elementsInRow;
    public readonly int m_elementsInColumn;
    public readonly List<Panel> m_panels;
    public readonly Cell[] m_board;
    public readonly List<int> m_StartFreezedIndices;

    /// <summary>The marks of the last check: entry cell * 4 + border is the edge of the panel on that cell.</summary>
    private readonly EdgeMark[] m_edgeMarks;

    private NumbersTabBoard(int boardSize, IReadOnlyList<int> frozen)
    {
        if (boardSize is not (4 or 6 or 9)) throw new ArgumentOutOfRangeException(nameof(boardSize), boardSize, "A board has 4, 6 or 9 cells.");
        m_boardSize = boardSize;
        m_elementsInRow = boardSize == 4 ? 2 : 3;
        m_elementsInColumn = boardSize / m_elementsInRow;
        m_panels = new List<Panel>(boardSize);
        m_board = new Cell[boardSize];
        for (var i = 0; i < boardSize; i++)
        {
            m_panels.Add(new Panel(i));
            m_board[i] = new Cell();
        }
        foreach (var i in frozen)
            if (i < 0 || i >= boardSize) throw new ArgumentOutOfRangeException(nameof(frozen), i, "A frozen cell lies outside the board.");
        m_StartFreezedIndices = new List<int>(frozen);
        m_edgeMarks = new EdgeMark[boardSize * Panel.Corners];
    }

    /// <summary>
    /// Generates and scrambles a board. The draws, in order: panel 0's four corners (0, 1, 2, 3);
    /// for each later panel in index order its free corners (first row: 1 then 2; first column: 2 then 3;
    /// elsewhere: 2); outside the tutorial the shuffle's index pairs (a then b, size ÷ 2 pairs); then one
    /// turn count in [0, 4) for each panel that is not frozen, in index order (none in the tutorial,
    /// whose loose panels all take two turns). Frozen panels are then laid on their own cells.
    /// </summary>
    public static NumbersTabBoard Generate(IRandomSource random, int boardSize, IReadOnlyList<int> frozen, bool isTutorial = false)
    {
        var board = new NumbersTabBoard(boardSize, frozen);
        board.GenerateBoard(random);
        if (!isTutorial) board.ShufflePanels(random);
        board.RotatePanels(random, isTutorial);
        board.PutFirstElementOnBoard();
        return board;
    }

    // ----- generation -------------------------------------------------------------------------

    public void GenerateBoard(IRandomSource random)
    {
        Rand(random, 0);
        var w = m_elementsInRow;
        for (var idx = 1; idx < m_boardSize; idx++)
        {
            if (idx < w) FillFrom1Side(random, idx, fromLeft: true);
            else if (idx % w == 0) FillFrom1Side(random, idx, fromLeft: false);
            else FillFrom2Sides(random, idx);
        }
    }

    private static int Draw(IRandomSource random) => random.Range(MinCornerNumber, MaxCornerNumberExclusive);

    /// <summary>Panel idx's four corners drawn in corner order.</summary>
    public void Rand(IRandomSource random, int idx)
    {
        var c = m_panels[idx].m_textValues;
        for (var k = 0; k < Panel.Corners; k++) c[k] = Draw(random);
    }

    /// <summary>
    /// From the left (first row): corners 0 and 3 come from the right side of panel idx − 1, then 1 and 2 are drawn.
    /// From above (first column of a later row): corners 0 and 1 come from the bottom of panel idx − w, then 2 and 3 are drawn.
    /// </summary>
    public void FillFrom1Side(IRandomSource random, int idx, bool fromLeft)
    {
        var c = m_panels[idx].m_textValues;
        if (fromLeft)
        {
            var left = m_panels[idx - 1].m_textValues;
            c[0] = left[1];
            c[3] = left[2];
            c[1] = Draw(random);
            c[2] = Draw(random);
        }
        else
        {
            var above = m_panels[idx - m_elementsInRow].m_textValues;
            c[0] = above[3];
            c[1] = above[2];
            c[2] = Draw(random);
            c[3] = Draw(random);
        }
    }

    /// <summary>Corners 0 and 3 from the left neighbour, corner 1 from the one above; only corner 2 is drawn.</summary>
    public void FillFrom2Sides(IRandomSource random, int idx)
    {
        var c = m_panels[idx].m_textValues;
        var left = m_panels[idx - 1].m_textValues;
        c[0] = left[1];
        c[3] = left[2];
        c[2] = Draw(random);
        c[1] = m_panels[idx - m_elementsInRow].m_textValues[2];
    }

    // ----- scrambling ---------------------------------------------------------------------------

    /// <summary>Size ÷ 2 times swaps the tray places of two drawn panels (a drawn pair of one panel changes nothing).</summary>
    public void ShufflePanels(IRandomSource random)
    {
        for (var n = 0; n < m_boardSize / 2; n++)
        {
            var a = m_panels[random.Range(0, m_boardSize)];
            var b = m_panels[random.Range(0, m_boardSize)];
            (a.TraySlot, b.TraySlot) = (b.TraySlot, a.TraySlot);
        }
    }

    /// <summary>Turns every panel that is not frozen by 0 to 3 quarter turns (two in the tutorial).</summary>
    public void RotatePanels(IRandomSource random, bool isTutorial)
    {
        foreach (var panel in m_panels)
        {
            if (m_StartFreezedIndices.Contains(panel.Index)) continue;
            var turns = isTutorial ? TutorialTurns : random.Range(0, Panel.Corners);
            for (var k = 0; k < turns; k++) panel.Rotate();
        }
    }

    /// <summary>Lays every frozen panel on its own cell; they are never turned, so they lie right.</summary>
    public void PutFirstElementOnBoard()
    {
        foreach (var i in m_StartFreezedIndices)
        {
            var panel = m_panels[i];
            panel.m_isFirstOnBoard = true;
            panel.m_isSelected = false;
            panel.Cell = i;
            m_board[i].isSet = true;
            m_board[i].gameObj = panel;
        }
    }

    // ----- moves ----------------------------------------------------------------------------------

    /// <summary>The first selected panel, or null.</summary>
    public Panel? Selected
    {
        get
        {
            foreach (var panel in m_panels)
                if (panel.m_isSelected) return panel;
            return null;
        }
    }

    /// <summary>Selects a loose panel and unselects every other one. A frozen panel refuses (false).</summary>
    public bool SelectPanel(Panel panel)
    {
        if (panel.m_isFirstOnBoard) return false;
        foreach (var other in m_panels) other.m_isSelected = false;
        panel.m_isSelected = true;
        return true;
    }

    public void UnselectAll()
    {
        foreach (var panel in m_panels) panel.m_isSelected = false;
    }

    public bool isFieldAvailable(int cell) => !m_board[cell].isSet;

    /// <summary>
    /// Whether the move can be made now: a loose panel to pick up or turn, or to put on a free cell. The
    /// tray takes a tap at any time (with no panel named it sends nothing back).
    /// </summary>
    public bool Allows(NumbersTabMove move) => move.Action switch
    {
        PanelAction.ReturnToTray => move.Panel == NumbersTabMove.None || IsLoose(move.Panel),
        PanelAction.Place => IsLoose(move.Panel) && move.Cell >= 0 && move.Cell < m_boardSize && isFieldAvailable(move.Cell),
        PanelAction.Swap => IsLoose(move.Panel) && IsLoose(move.Other) && move.Panel != move.Other &&
                            (m_panels[move.Panel].IsOnBoard || m_panels[move.Other].IsOnBoard),
        _ => IsLoose(move.Panel),
    };

    private bool IsLoose(int panel) => panel >= 0 && panel < m_boardSize && !m_panels[panel].m_isFirstOnBoard;

    /// <summary>
    /// A move that moves no panel: a pick-up, or the tray with no panel or one already in the tray.
    /// Undo steps over these.
    /// </summary>
    public bool MovesNothing(NumbersTabMove move) => move.Action switch
    {
        PanelAction.Select => true,
        PanelAction.ReturnToTray => move.Panel == NumbersTabMove.None || !m_panels[move.Panel].IsOnBoard,
        _ => false,
    };

    /// <summary>The move that takes <paramref name="move"/> back, read just before it is made (where its panel lies now); it puts the panel down.</summary>
    public NumbersTabMove TakeBack(NumbersTabMove move)
    {
        var panel = move.Panel;
        var from = m_panels[panel].Cell;
        var back = move.Action switch
        {
            PanelAction.Turn => NumbersTabMove.TurnBack(panel),
            PanelAction.TurnBack => NumbersTabMove.Turn(panel),
            PanelAction.Swap => move,
            _ => from == Panel.InTray ? NumbersTabMove.ReturnToTray(panel) : NumbersTabMove.Place(panel, from),
        };
        return back with { PutsDown = true };
    }

    /// <summary>
    /// Moves a loose panel onto a free cell, freeing the cell it lay on or was heading to.
    /// A taken cell or a frozen panel refuses (false) and nothing changes.
    /// </summary>
    public bool PutElementOnBoard(int cell, Panel panel)
    {
        if (panel.m_isFirstOnBoard || !isFieldAvailable(cell)) return false;
        RemoveElementFromBoard(panel);
        panel.Cell = cell;
        m_board[cell].isSet = true;
        m_board[cell].gameObj = panel;
        return true;
    }

    /// <summary>
    /// Two loose panels change places: each goes to the cell the other lay on, or to the tray when the
    /// other was there. A frozen panel refuses (false) and nothing changes.
    /// </summary>
    public bool SwapPanels(Panel panel, Panel other)
    {
        if (panel.m_isFirstOnBoard || other.m_isFirstOnBoard) return false;
        var (from, to) = (panel.Cell, other.Cell);
        RemoveElementFromBoard(panel);
        RemoveElementFromBoard(other);
        if (to != Panel.InTray) PutElementOnBoard(to, panel);
        if (from != Panel.InTray) PutElementOnBoard(from, other);
        return true;
    }

    /// <summary>Sends a loose panel back towards the tray, freeing its cell. A frozen panel stays.</summary>
    public bool ReturnToTray(Panel panel)
    {
        if (panel.m_isFirstOnBoard) return false;
        RemoveElementFromBoard(panel);
        return true;
    }

    /// <summary>Frees the panel's cell, only while that cell still holds this panel.</summary>
    private void RemoveElementFromBoard(Panel panel)
    {
        if (panel.Cell == Panel.InTray) return;
        var cell = m_board[panel.Cell];
        if (cell.gameObj == panel) cell.isSet = false;
        panel.Cell = Panel.InTray;
    }

    /// <summary>The corner numbers of the panel on the cell (a copy); the cell must be set.</summary>
    public int[] GetStringsFromPanel(int idx) => (int[])PanelOn(idx).m_textValues.Clone();

    private Panel PanelOn(int idx) => m_board[idx].gameObj ?? throw new InvalidOperationException("Cell " + idx + " holds no panel.");

    // ----- checking ---------------------------------------------------------------------------------

    /// <summary>What the last <see cref="CheckBoard"/> said: every cell set and every edge agreeing.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>
    /// Tests every edge of every set cell against the panel beside it and records its mark
    /// (<see cref="MarkOf"/>); edges with no panel beside them are hidden. True when every cell is set
    /// and every tested edge agrees.
    /// </summary>
    public bool CheckBoard()
    {
        var passed = 0;
        for (var idx = 0; idx < m_boardSize; idx++)
        {
            if (!m_board[idx].isSet)
            {
                for (var b = 0; b < Panel.Corners; b++) m_edgeMarks[idx * Panel.Corners + b] = EdgeMark.Hidden;
                continue;
            }
            if (CheckPanel(idx)) passed++;
        }
        IsSolved = passed == m_boardSize;
        return IsSolved;
    }

    /// <summary>All four sides are tested (none is skipped); true only if all four pass.</summary>
    public bool CheckPanel(int idx)
    {
        var up = CheckUp(idx);
        var down = CheckDown(idx);
        var left = CheckLeft(idx);
        var right = CheckRight(idx);
        return up && down && left && right;
    }

    public bool CheckUp(int idx) =>
        CheckSide(idx, PanelBorders.Top, idx >= m_elementsInRow, idx - m_elementsInRow, 0, 3, 1, 2);

    public bool CheckDown(int idx) =>
        CheckSide(idx, PanelBorders.Bottom, idx < m_elementsInRow * (m_elementsInColumn - 1), idx + m_elementsInRow, 3, 0, 2, 1);

    public bool CheckLeft(int idx) =>
        CheckSide(idx, PanelBorders.Left, idx % m_elementsInRow != 0, idx - 1, 0, 1, 3, 2);

    public bool CheckRight(int idx) =>
        CheckSide(idx, PanelBorders.Right, idx % m_elementsInRow != m_elementsInRow - 1, idx + 1, 1, 0, 2, 3);

    /// <summary>This panel's corner a must equal the neighbour's corner b, and c the neighbour's d.</summary>
    private bool CheckSide(int idx, PanelBorders border, bool hasNeighbour, int neighbour, int a, int b, int c, int d)
    {
        var slot = idx * Panel.Corners + (int)border;
        if (!hasNeighbour || !m_board[neighbour].isSet)
        {
            m_edgeMarks[slot] = EdgeMark.Hidden;
            return true;
        }
        var mine = PanelOn(idx).m_textValues;
        var other = PanelOn(neighbour).m_textValues;
        var agree = mine[a] == other[b] && mine[c] == other[d];
        m_edgeMarks[slot] = agree ? EdgeMark.Match : EdgeMark.Mismatch;
        return agree;
    }

    /// <summary>The last check's mark of an edge of the panel on the cell.</summary>
    public EdgeMark MarkOf(int cell, PanelBorders border) => m_edgeMarks[cell * Panel.Corners + (int)border];
}
