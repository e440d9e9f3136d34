using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// One Kakurasu board on the screen: binds a <see cref="KakurasuBoard"/> to its cells and clue labels.
/// Lives on the board element of a template; every copy makes its own board when it is placed.
/// </summary>
public sealed class Grid : Behaviour, IKeyHandler
{
    /// <summary>The tutorial's solution, column by column from row 1; the tutorial's steps walk the player through this board.</summary>
    private static readonly bool[][] s_tutorialSolution =
    [
        [true, false, true],
        [true, true, false],
        [true, false, true],
    ];

    public int m_sizeOfGrid = 4;
    public List<Text> m_textsInColumns = new();
    public List<Text> m_textsInRows = new();
    /// <summary>The cells, row by row from row 1, each row from column 1.</summary>
    public List<ButtonClicker> m_cells = new();
    public int m_whiteFontSize = 44;
    public int m_redFontSize = 52;
    public int m_greenFontSize = 48;
    public Rgba m_whiteColor = new(244, 248, 250);
    public Rgba m_redColor = new(255, 96, 96);
    public Rgba m_greenColor = new(84, 214, 140);
    public int m_maxLevel;
    public int m_gridLevelValue;
    public int m_timeRewardValue;
    public bool m_isTutorialGrid;

    public Kakurasu? m_kakurasu;
    private KakurasuBoard? m_board;

    /// <summary>The keyboard's ring, shown by the first arrow, and the cell it stands on (column, row from 1).</summary>
    public Element? m_cursor;
    public int m_cursorColumn = 1;
    public int m_cursorRow = 1;
    /// <summary>Where the cells' centres are, to put the ring on one: cell (c, r) is at (cellsX + (c − 1) · pitch, cellsY + (r − 1) · pitch).</summary>
    public Vector2 m_firstCellCenter;
    public float m_cellPitch;

    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "KakurasuGridElem";

    /// <summary>Name of the mark beside a clue label that shows, besides the colour, that the line is met.</summary>
    public const string SatisfiedMarkName = Ui.BoardKit.MetName;

    public KakurasuBoard Board => m_board ?? throw new InvalidOperationException("The board is made when its copy is placed.");
    public int[] m_currentSumsInColumns => m_board?.CurrentColumns ?? [];
    public int[] m_currentSumsInRows => m_board?.CurrentRows ?? [];
    public int[] m_expectedSumsInColumns => m_board?.ExpectedColumns ?? [];
    public int[] m_expectedSumsInRows => m_board?.ExpectedRows ?? [];
    public int m_numberOfCorrectlyCompletedLines => m_board?.MetLines ?? 0;

    protected override void Awake()
    {
        m_board = m_isTutorialGrid ? new KakurasuBoard(s_tutorialSolution) : KakurasuBoard.Generate(m_sizeOfGrid, World.Random);
        for (var i = 1; i <= m_sizeOfGrid; i++)
        {
            ShowLine(m_textsInRows[i - 1], Board.CurrentRows[i - 1], Board.ExpectedRows[i - 1], Board.RowState(i));
            ShowLine(m_textsInColumns[i - 1], Board.CurrentColumns[i - 1], Board.ExpectedColumns[i - 1], Board.ColumnState(i));
        }
    }

    protected override bool WantsUpdate => false;

    /// <summary>A tap or Space: shade the cell, or clear it when it is shaded.</summary>
    public void OfferShade(int column, int row) => m_kakurasu?.Offer(new KakurasuMove(column, row, !Board.IsShaded(column, row)));

    /// <summary>A right click, Backspace or Delete: mark the cell certainly clear, or take its dot away.</summary>
    public void OfferDot(int column, int row) => m_kakurasu?.Offer(new KakurasuMove(column, row, false, !Board.IsDotted(column, row)));

    /// <summary>The move that puts cell (column, row) back as it is now.</summary>
    public KakurasuMove CellAsItIs(int column, int row) => new(column, row, Board.IsShaded(column, row), Board.IsDotted(column, row));

    /// <summary>Puts a cell in the move's state and shows it, its row's and its column's clues.</summary>
    public void Apply(KakurasuMove move)
    {
        var (column, row) = (move.Column, move.Row);
        if (Board.IsShaded(column, row) != move.Shades) Board.Toggle(column, row);
        if (!move.Shades) Board.SetDot(column, row, move.Dots);
        m_cells[(row - 1) * m_sizeOfGrid + column - 1].Show(move.Shades, Board.IsDotted(column, row));
        ShowLine(m_textsInRows[row - 1], Board.CurrentRows[row - 1], Board.ExpectedRows[row - 1], Board.RowState(row));
        ShowLine(m_textsInColumns[column - 1], Board.CurrentColumns[column - 1], Board.ExpectedColumns[column - 1], Board.ColumnState(column));
    }

    /// <summary>
    /// Arrows show the ring (the first one) and move it; Space shades or clears the ringed cell as a tap
    /// would, Backspace or Delete marks it clear as a right click would.
    /// </summary>
    public bool OnKey(Key key)
    {
        if (m_cursor is null || m_board is null) return false;
        var (dc, dr) = key switch
        {
            Key.Up => (0, -1),
            Key.Down => (0, 1),
            Key.Left => (-1, 0),
            Key.Right => (1, 0),
            _ => (0, 0),
        };
        if (dc != 0 || dr != 0)
        {
            if (m_cursor.ActiveSelf)
            {
                m_cursorColumn = Math.Clamp(m_cursorColumn + dc, 1, m_sizeOfGrid);
                m_cursorRow = Math.Clamp(m_cursorRow + dr, 1, m_sizeOfGrid);
            }
            m_cursor.Position = m_firstCellCenter + new Vector2(m_cursorColumn - 1, m_cursorRow - 1) * m_cellPitch;
            m_cursor.Show();
            return true;
        }
        if (!m_cursor.ActiveSelf) return false;
        switch (key)
        {
            case Key.Space:
                OfferShade(m_cursorColumn, m_cursorRow);
                return true;
            case Key.Backspace or Key.Delete:
                OfferDot(m_cursorColumn, m_cursorRow);
                return true;
            default:
                return false;
        }
    }

    /// <summary>All 2n lines are met.</summary>
    public bool DoesPlayerWin() => m_board?.IsSolved == true;

    private void ShowLine(Text label, int current, int target, LineState state)
    {
        label.Value = current + "/" + target;
        label.Color = state switch { LineState.Met => m_greenColor, LineState.Over => m_redColor, _ => m_whiteColor };
        label.FontSize = state switch { LineState.Met => m_greenFontSize, LineState.Over => m_redFontSize, _ => m_whiteFontSize };
        label.Owner.FindChild(SatisfiedMarkName)?.SetActive(state == LineState.Met);
    }

    protected override void OnCopied(CloneMap map)
    {
        // Each copy writes to its own labels, never to the template's or another board's.
        m_textsInColumns = map.MapList(m_textsInColumns);
        m_textsInRows = map.MapList(m_textsInRows);
        m_cells = map.MapList(m_cells);
        m_cursor = map.Map(m_cursor);
        m_board = null;
    }
}
