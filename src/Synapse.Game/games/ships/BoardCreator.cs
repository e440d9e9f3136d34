using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Ships.ShipsLayout;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// Builds each Ships board on the screen and binds it to its rules: the cells of a
/// <see cref="ShipsMarking"/> over a generated <see cref="ShipsBoard"/>, the row and column clues, and
/// the legend of the fleet; turns the keys into moves on its cells. Lives on the board area; one board at a time.
/// </summary>
public sealed class BoardCreator : Behaviour, IKeyHandler
{
    /// <summary>Every element of a board carries this tag, so the board fades as a whole.</summary>
    public const string ElementTag = "ShipsGridElem";
    public const string BoardName = "ShipsBoard";
    public const string MetMarkName = BoardKit.MetName;
    public const string OverMarkName = "OverMark";
    /// <summary>Over each cell: the ring and cross shown while its ship mark touches another ship side by side.</summary>
    public const string ConflictName = "Conflict";

    public int m_gridSize = ShipsBoard.MinGridSize;
    /// <summary>Where boards are placed: the board area.</summary>
    public Element? m_parent;
    public GameManager? m_gameManager;
    public ShipsBoard? m_board;
    public ShipsMarking? m_marking;
    public Element? m_currentBoard;
    public FieldClick[,] m_blocks = new FieldClick[0, 0];
    public List<Text> m_colSums = new();
    public List<Text> m_rowSums = new();
    /// <summary>Ship length to its count text in the legend.</summary>
    public SortedDictionary<int, Text> m_playerShipSizesDict = new();
    /// <summary>Ship length to its legend pieces and the line struck through them once its count is met.</summary>
    private readonly Dictionary<int, List<Image>> m_legendPieces = new();
    private readonly Dictionary<int, Element> m_legendStrikes = new();
    public static string LegendStrikeName(int length) => "LegendStrike_" + length;
    public ShipsGeometry m_geometry;
    /// <summary>The keyboard's cell, shown from the first arrow key on.</summary>
    public Element? m_cursor;
    public int m_cursorRow;
    public int m_cursorCol;

    private static readonly BoardKit s_kit = new(ElementTag);

    protected override bool WantsUpdate => false;

    public ShipsBoard Board => m_board ?? throw new InvalidOperationException("No Ships board is on the screen.");
    public ShipsMarking Marking => m_marking ?? throw new InvalidOperationException("No Ships board is on the screen.");

    /// <summary>A new board of <see cref="m_gridSize"/>: the fleet generated, the cells, clues and legend placed, the clues coloured.</summary>
    public Element SetupBoard()
    {
        DestroyBoard();
        m_board = ShipsBoard.Generate(m_gridSize, World.Random);
        m_marking = new ShipsMarking(m_gridSize);
        m_marking.UseAutoWater(m_board, m_gameManager?.AutoWaterOnBoard ?? false);
        foreach (var line in m_board.PrintGrid()) World.Log.Write(line);
        var fleet = m_board.m_shipSizesDict;
        var tutorial = m_gameManager?.m_isTutorial == true;
        m_geometry = Geometry(m_gridSize, fleet.Count, fleet.Count == 0 ? 1 : fleet.Keys.Max(), tutorial ? TutorialTopInset : 0f);
        var root = s_kit.Node(m_parent ?? Owner, BoardName, Vector2.Zero, m_parent?.Size ?? Vector2.Zero);
        m_currentBoard = root;
        CreateGrid(root);
        CountShips(root);
        PlaceShipSizes(root);
        PlaceTutorialFrames(root);
        ColorSums();
        m_gameManager?.PlaceControls(m_geometry.ControlsY);
        return root;
    }

    public void DestroyBoard()
    {
        m_currentBoard?.Destroy();
        m_currentBoard = null;
        m_board = null;
        m_marking = null;
        m_blocks = new FieldClick[0, 0];
        m_cursor = null;
        m_colSums.Clear();
        m_rowSums.Clear();
        m_playerShipSizesDict.Clear();
        m_legendPieces.Clear();
        m_legendStrikes.Clear();
    }

    /// <summary>
    /// The cells, then the pictures on them in layers of one picture each (water, singles, ends,
    /// middles): drawn picture by picture, the software renderer keeps one texture for a whole layer
    /// instead of switching at every marked cell.
    /// </summary>
    private void CreateGrid(Element root)
    {
        var g = m_geometry;
        var side = new Vector2(g.Cell, g.Cell);
        m_blocks = new FieldClick[m_gridSize, m_gridSize];
        for (var r = 0; r < m_gridSize; r++)
        {
            for (var c = 0; c < m_gridSize; c++)
            {
                var cell = s_kit.Node(root, CellName(r, c), g.CellCenter(r, c), side);
                cell.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = CellCorner, Color = SeaFill });
                m_blocks[r, c] = cell.Add(new FieldClick { m_row = r, m_col = c, m_boardCreator = this });
            }
        }
        var waters = s_kit.Node(root, "Waters", Vector2.Zero, Vector2.Zero);
        foreach (var block in m_blocks)
            block.m_water = Picture(waters, FieldClick.WaterName, g.CellCenter(block.m_row, block.m_col), side * 0.8f, ShipsPictures.Water, WaterMark);
        foreach (var image in new[] { PieceImage.Single, PieceImage.End, PieceImage.Middle })
        {
            var layer = s_kit.Node(root, image + "Pieces", Vector2.Zero, Vector2.Zero);
            foreach (var block in m_blocks)
                block.m_pieces[(int)image] = Picture(layer, image + "Piece", g.CellCenter(block.m_row, block.m_col), side, ShipsPictures.Of(image), Hull);
        }
        // Over the pieces, so that the cross in a conflict's corner is never hidden by a hull.
        var conflicts = s_kit.Node(root, "Conflicts", Vector2.Zero, Vector2.Zero);
        foreach (var block in m_blocks)
        {
            block.m_conflict = s_kit.Node(conflicts, ConflictName, g.CellCenter(block.m_row, block.m_col), side);
            s_kit.AddMarks(block.m_conflict, CellMark.Wrong, Accent, CellCorner);
        }
        m_cursorRow = m_cursorCol = 0;
        m_cursor = s_kit.Node(root, CursorName, g.CellCenter(0, 0), new Vector2(g.Cell + 2 * CursorOutset, g.Cell + 2 * CursorOutset));
        m_cursor.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = CellCorner + CursorOutset, Color = new Rgba(0, 0, 0, 0), Outline = Accent, OutlineWidth = CursorLine });
        m_cursor.Hide();
    }

    /// <summary>
    /// Arrows show and move the keyboard's cell; Space marks it as a tap would, Delete or Backspace marks
    /// it as water; Enter presses Check. The keys play the board only while its controls show (in the
    /// tutorial, from the player's own try on); otherwise they are left to whoever takes them.
    /// </summary>
    public bool OnKey(Key key)
    {
        if (m_cursor is null || m_gameManager is not { m_checkBtn: { ActiveInHierarchy: true } check } game) return false;
        if (key == Key.Enter)
        {
            check.Require<Button>().Click();
            return true;
        }
        var (dr, dc) = key switch
        {
            Key.Up => (-1, 0),
            Key.Down => (1, 0),
            Key.Left => (0, -1),
            Key.Right => (0, 1),
            _ => (0, 0),
        };
        if (dr != 0 || dc != 0)
        {
            // The first arrow only shows where the keyboard is.
            if (m_cursor.ActiveSelf)
            {
                m_cursorRow = Math.Clamp(m_cursorRow + dr, 0, m_gridSize - 1);
                m_cursorCol = Math.Clamp(m_cursorCol + dc, 0, m_gridSize - 1);
            }
            m_cursor.Position = m_geometry.CellCenter(m_cursorRow, m_cursorCol);
            m_cursor.Show();
            return true;
        }
        if (key is not (Key.Space or Key.Delete or Key.Backspace) || !m_cursor.ActiveSelf) return false;
        game.Offer(key == Key.Space ? ShipsMove.Mark(m_cursorRow, m_cursorCol) : ShipsMove.Water(m_cursorRow, m_cursorCol));
        return true;
    }

    /// <summary>The clue texts: how many ship cells each column and each row holds.</summary>
    private void CountShips(Element root)
    {
        var g = m_geometry;
        for (var i = 0; i < m_gridSize; i++)
        {
            m_colSums.Add(ClueLabel(root, "ColumnClue_" + i, Board.m_colSums[i], g.ColumnClueCenter(i), new Vector2(g.Cell, ColumnClueBand),
                new Vector2(ClueMarkOffset, 0f)));
            m_rowSums.Add(ClueLabel(root, "RowClue_" + i, Board.m_rowSums[i], g.RowClueCenter(i), new Vector2(RowClueBand, g.Cell),
                new Vector2(-ClueMarkOffset, 0f)));
        }
    }

    private static Text ClueLabel(Element root, string name, int value, Vector2 position, Vector2 size, Vector2 markAt)
    {
        var label = s_kit.Label(root, name, value.ToString(), position, size, ClueFontSize, bold: true);
        AddCountMarks(label, markAt);
        return label.Require<Text>();
    }

    /// <summary>A check beside a met count and a cross beside one that went over: the state is not told by colour alone.</summary>
    private static void AddCountMarks(Element label, Vector2 at)
    {
        s_kit.MetMark(label, at, ClueMarkSize);
        var over = s_kit.Node(label, OverMarkName, at, new Vector2(ClueMarkSize, ClueMarkSize));
        over.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = Palette.Error });
        over.Hide();
    }

    /// <summary>
    /// The legend: a row per ship length, ascending: the length, a picture of the ship, the player's
    /// count against the fleet's; a length whose count is met is struck off. The pieces are placed picture by picture and the texts after them,
    /// for the same reason as the grid's layers.
    /// </summary>
    private void PlaceShipSizes(Element root)
    {
        var g = m_geometry;
        var s = g.LegendPiece;
        var lengths = Board.m_shipSizesDict.Keys.ToList();
        foreach (var image in new[] { PieceImage.Single, PieceImage.End, PieceImage.Middle })
        {
            for (var row = 0; row < lengths.Count; row++)
            {
                var length = lengths[row];
                var start = g.LegendRowStart(row);
                for (var i = 0; i < length; i++)
                {
                    var look = PieceLook.Of(LegendShape(length, i));
                    if (look.Image != image) continue;
                    var piece = Picture(root, "LegendPiece_" + length + "_" + i, new Vector2(start.X + LegendLengthWidth + s / 2f + i * s, start.Y),
                        new Vector2(s, s), ShipsPictures.Of(image), Hull);
                    piece.Rotation = look.Turn;
                    piece.Scale = new Vector2(1f, look.Mirrored ? -1f : 1f);
                    piece.Show();
                    if (!m_legendPieces.TryGetValue(length, out var pieces)) m_legendPieces[length] = pieces = new List<Image>();
                    pieces.Add(piece.Require<Image>());
                }
            }
        }
        for (var row = 0; row < lengths.Count; row++)
        {
            var length = lengths[row];
            var start = g.LegendRowStart(row);
            s_kit.Label(root, "LegendLength_" + length, length.ToString(), new Vector2(start.X + LegendLengthWidth / 2f, start.Y),
                new Vector2(LegendLengthWidth, g.LegendRowHeight), LegendLengthFontSize, Palette.TextOnDark, bold: true);
            var strike = s_kit.Node(root, LegendStrikeName(length), new Vector2(start.X + LegendLengthWidth + length * s / 2f, start.Y),
                new Vector2(length * s + LegendStrikeHeight, LegendStrikeHeight));
            strike.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = LegendStrikeHeight / 2f, Color = Palette.Success });
            strike.Hide();
            m_legendStrikes[length] = strike;
            var countLeft = start.X + LegendLengthWidth + length * s + LegendCountGap;
            var count = s_kit.Label(root, "LegendCount_" + length, "", new Vector2(countLeft + LegendCountWidth / 2f, start.Y),
                new Vector2(LegendCountWidth, g.LegendRowHeight), LegendFontSize, bold: true, align: TextAlign.Left);
            AddCountMarks(count, new Vector2(LegendCountWidth / 2f + ClueMarkSize / 2f, 0f));
            m_playerShipSizesDict[length] = count.Require<Text>();
        }
        RefreshLegend();
    }

    /// <summary>A legend ship of <paramref name="length"/>: a single, or a left end, middles and a right end.</summary>
    private static PieceShape LegendShape(int length, int i) =>
        length == 1 ? PieceShape.Single : i == 0 ? PieceShape.LeftEnd : i == length - 1 ? PieceShape.RightEnd : PieceShape.HorizontalMiddle;

    public const string CursorName = "KeyboardCursor";
    private const float CursorOutset = 4f;
    private const float CursorLine = 8f;

    public const string ColumnCluesFrameName = "ColumnCluesFrame";
    public const string RowCluesFrameName = "RowCluesFrame";
    public const string LegendFrameName = "LegendFrame";
    public const float FramePadding = 10f;

    /// <summary>The tutorial's highlights around the column clues, the row clues and the legend (hidden until a step shows one).</summary>
    private void PlaceTutorialFrames(Element root)
    {
        var g = m_geometry;
        var columnClues = g.ColumnClueCenter(0);
        Frame(root, ColumnCluesFrameName, new Vector2(0f, columnClues.Y), new Vector2(g.GridSide, ColumnClueBand) + new Vector2(2 * FramePadding));
        var rowClues = g.RowClueCenter(0);
        Frame(root, RowCluesFrameName, new Vector2(rowClues.X, g.GridTop + g.GridSide / 2f), new Vector2(RowClueBand, g.GridSide) + new Vector2(2 * FramePadding));
        var width = g.LegendColumns * g.LegendBlockWidth + (g.LegendColumns - 1) * LegendColumnGap;
        Frame(root, LegendFrameName, new Vector2(0f, (g.LegendTop + g.LegendBottom) / 2f), new Vector2(width, g.LegendBottom - g.LegendTop) + new Vector2(2 * FramePadding));
    }

    private static void Frame(Element root, string name, Vector2 center, Vector2 size)
    {
        var frame = s_kit.Node(root, name, center, size);
        frame.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 20f, Color = new Rgba(0, 0, 0, 0), Outline = Accent, OutlineWidth = CursorLine });
        frame.Hide();
    }

    /// <summary>Shows only the tutorial highlights named (none to hide them all).</summary>
    public void ShowTutorialFrames(params string[] names)
    {
        if (m_currentBoard is null) return;
        foreach (var name in new[] { ColumnCluesFrameName, RowCluesFrameName, LegendFrameName })
            m_currentBoard.FindChild(name)?.SetActive(names.Contains(name));
    }

    private static Element Picture(Element parent, string name, Vector2 position, Vector2 size, string picture, Rgba color)
    {
        var e = s_kit.Node(parent, name, position, size);
        e.Add(new Image { Shape = ImageShape.None, Picture = picture, PictureColor = color });
        e.Hide();
        return e;
    }

    public static string CellName(int row, int col) => "Cell_" + row + "_" + col;

    // ----- player's moves ------------------------------------------------------------------

    /// <summary>A mark, or the Clear control, applied to the marking; the board redrawn.</summary>
    public void Apply(ShipsMove move)
    {
        Marking.Apply(move);
        Refresh();
    }

    /// <summary>Clears the whole marking.</summary>
    public void DeselectFields()
    {
        if (m_marking is null) return;
        m_marking.DeselectFields();
        Refresh();
    }

    /// <summary>Shows the solution (the tutorial's demonstration).</summary>
    public void ColorFields()
    {
        if (m_marking is null) return;
        m_marking.ColorFields(Board);
        Refresh();
    }

    public bool CheckBoard() => m_marking is not null && m_marking.CheckBoard(Board);

    // ----- showing -------------------------------------------------------------------------

    /// <summary>Every cell, clue and legend count as the marking stands.</summary>
    public void Refresh()
    {
        if (m_marking is null) return;
        for (var r = 0; r < m_gridSize; r++)
            for (var c = 0; c < m_gridSize; c++) m_blocks[r, c].Show(m_marking.Cell(r, c), m_marking.IsTouching(r, c));
        ColorSums();
        RefreshLegend();
    }

    /// <summary>Each clue against the player's marks: white while under, green with a check when met, red, larger and crossed when over.</summary>
    public void ColorSums()
    {
        if (m_marking is null) return;
        for (var i = 0; i < m_gridSize; i++)
        {
            ShowCount(m_colSums[i], m_marking.ColState(Board, i), ClueFontSize, OverClueFontSize);
            ShowCount(m_rowSums[i], m_marking.RowState(Board, i), ClueFontSize, OverClueFontSize);
        }
    }

    private void RefreshLegend()
    {
        if (m_marking is null) return;
        foreach (var (length, text) in m_playerShipSizesDict)
        {
            var (value, state) = m_marking.LegendCount(Board, length);
            if (text.Value != value) text.Value = value;
            ShowCount(text, state, LegendFontSize, LegendFontSize);
            var struck = state == CountState.Met;
            if (m_legendStrikes.TryGetValue(length, out var strike) && strike.ActiveSelf != struck) strike.SetActive(struck);
            if (m_legendPieces.TryGetValue(length, out var pieces))
                foreach (var piece in pieces) piece.PictureColor = struck ? StruckHull : Hull;
        }
    }

    private static void ShowCount(Text label, CountState state, float size, float overSize)
    {
        label.Color = state switch { CountState.Met => Palette.Success, CountState.Over => Palette.Error, _ => Palette.TextOnDark };
        label.FontSize = state == CountState.Over ? overSize : size;
        label.Owner.FindChild(MetMarkName)?.SetActive(state == CountState.Met);
        label.Owner.FindChild(OverMarkName)?.SetActive(state == CountState.Over);
    }
}
