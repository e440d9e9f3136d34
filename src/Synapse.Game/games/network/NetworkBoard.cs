using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Network.NetworkLayout;

namespace Synapse.Game.Games.Network;

/// <summary>
/// One board on the screen: the rules' board (<see cref="BoardCreator"/>) laid out as n x n tiles, the
/// check button under it and a keyboard cursor. Built by the controller for every board and
/// destroyed with it; every element carries <see cref="ElementTag"/> so the board fades as a whole.
/// </summary>
public sealed class NetworkBoard : Behaviour, IKeyHandler
{
    public const string ElementTag = "NetworkGridElem";
    public const string CheckButtonName = "CheckButton";
    public const string CursorName = "BlockCursor";

    public BoardCreator m_board = null!;
    public GameManager m_gameManager = null!;
    public List<List<BlockTile>> m_blocks = new();
    public int m_gridSize;
    public int m_level;
    public int m_connectionProbability;
    public bool m_isRestart;
    public float m_screenWidth;
    public float m_blockSize;
    public float m_startX;
    public Element? m_checkBtn;
    public Element? m_cursor;
    /// <summary>The tile the keys act on; no cursor until the first arrow key.</summary>
    public int m_cursorRow = -1;
    public int m_cursorColumn;

    private BoardKit m_kit = new(ElementTag);

    /// <summary>A new, empty board element under <paramref name="parent"/> with its check button.</summary>
    public static NetworkBoard Create(Element parent, GameManager gameManager, BoardCreator rules, Rgba accent)
    {
        var kit = new BoardKit(ElementTag);
        var card = kit.Card("NetworkBoard", new Vector2(BoardSide + 2 * CardPadding, BoardSide + 2 * CardPadding), CardCorner);
        card.Position = BoardCenter;
        card.SetParent(parent);
        var check = Widgets.Button(card, CheckButtonName, "CHECK", CheckButtonCenter - BoardCenter, CheckButtonSize, accent,
            picture: Pictures.Check, fontSize: FontSizes.Heading);
        // Greyed with a lock while it cannot be pressed (the tutorial's first steps).
        Widgets.Node(check, LevelButton.LockName, new Vector2(CheckButtonSize.X / 2f - 50f, -CheckButtonSize.Y / 2f + 50f), new Vector2(64, 64))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextOnDark });
        check.FindChild(LevelButton.LockName)!.Hide();
        TagTree(check);
        check.Require<Button>().OnClick.Add(gameManager, static g => g.Offer(NetworkMove.Check));
        var board = new NetworkBoard { m_board = rules, m_gameManager = gameManager, m_checkBtn = check, m_kit = kit };
        card.Add(board);
        return board;
    }

    private static void TagTree(Element e)
    {
        e.Tag(ElementTag);
        foreach (var child in e.Children) TagTree(child);
    }

    protected override bool WantsUpdate => false;

    /// <summary>Tile size and the x of column 0 for the current n: the board fills 80 % of the canvas width.</summary>
    public void SetupBoardParams()
    {
        m_screenWidth = ScreenWidth;
        m_blockSize = BlockSize(m_gridSize);
        m_startX = StartX(m_gridSize);
    }

    /// <summary>Fresh tiles in the rules and on the screen; the rules' generation pass.</summary>
    public void SetupBoard()
    {
        m_board.m_gridSize = m_gridSize;
        m_board.m_connectionProbability = m_connectionProbability;
        m_board.SetupBoard();
        CreateGrid();
    }

    /// <summary>One tile element per rules tile, row by row, left to right, over the tiles' ground and the lines between them.</summary>
    public void CreateGrid()
    {
        // One ground and 2 (n - 1) lines rather than a face per tile: 49 faces cost a software-drawn frame more than all the pipes.
        var ground = m_kit.Node(Owner, "TileGround", Vector2.Zero, new Vector2(BoardSide, BoardSide));
        ground.Add(new Image { Color = TileFill });
        for (var k = 1; k < m_gridSize; k++)
        {
            var at = -BoardSide / 2f + k * m_blockSize;
            m_kit.Node(ground, "RowLine" + k, new Vector2(0f, at), new Vector2(BoardSide, TileLineWidth)).Add(new Image { Color = TileOutline });
            m_kit.Node(ground, "ColumnLine" + k, new Vector2(at, 0f), new Vector2(TileLineWidth, BoardSide)).Add(new Image { Color = TileOutline });
        }
        m_blocks = new List<List<BlockTile>>(m_gridSize);
        for (var i = 0; i < m_gridSize; i++)
        {
            var row = new List<BlockTile>(m_gridSize);
            for (var j = 0; j < m_gridSize; j++)
            {
                var tile = BlockTile.Build(m_kit, Owner, i, j, TileCenter(m_gridSize, i, j) - BoardCenter, m_blockSize);
                tile.m_block = m_board.Block(i, j);
                tile.m_board = this;
                tile.m_gameManager = m_gameManager;
                row.Add(tile);
            }
            m_blocks.Add(row);
        }
    }

    public void FixBorderBlocks() => m_board.FixBorderBlocks();
    public void FixCornerBlocks() => m_board.FixCornerBlocks();

    /// <summary>The scramble: the rules turn every tile, and each picture turns with its tile.</summary>
    public void RotateBlocks()
    {
        m_board.RotateBlocks((i, j, turns) => m_blocks[i][j].TurnPicture(turns));
        RefreshJoins();
    }

    public BlockTile Tile(int row, int column) => m_blocks[row][column];

    /// <summary>After any turn: which sides meet and which tiles are lit; the crosses of the last failed check go.</summary>
    public void RefreshJoins()
    {
        m_board.UpdateJoins();
        var selector = m_gameManager.m_spriteSelector;
        for (var i = 0; i < m_blocks.Count; i++)
        for (var j = 0; j < m_blocks[i].Count; j++)
        {
            m_blocks[i][j].ShowJoins(selector);
            m_blocks[i][j].ShowLooseEnds(false);
        }
    }

    /// <summary>A failed check: a cross on every pipe end that meets nothing, until the next turn.</summary>
    public void ShowLooseEnds()
    {
        foreach (var row in m_blocks)
        foreach (var tile in row)
            tile.ShowLooseEnds(true);
    }

    /// <summary>The rules' check; a fault goes to the debug log.</summary>
    public bool CheckBoard()
    {
        var fault = m_board.FindFault();
        if (fault is null) return true;
        World.Log.Write(fault);
        return false;
    }

    public void DestroyBoard()
    {
        Owner.Destroy();
        m_blocks.Clear();
    }

    // ----- keys ----------------------------------------------------------------------------

    /// <summary>Arrows move a cursor over the tiles; Space turns its tile clockwise, Backspace the other way, L locks or unlocks it; Enter presses CHECK.</summary>
    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Left: return MoveCursor(0, -1);
            case Key.Right: return MoveCursor(0, 1);
            case Key.Up: return MoveCursor(-1, 0);
            case Key.Down: return MoveCursor(1, 0);
            case Key.Space:
            case Key.Backspace:
            case Key.Delete:
                if (m_cursorRow < 0) return false;
                Tile(m_cursorRow, m_cursorColumn).Tap(clockwise: key == Key.Space);
                return true;
            case Key.Lock:
                if (m_cursorRow < 0) return false;
                m_gameManager.Offer(NetworkMove.Lock(m_cursorRow, m_cursorColumn));
                return true;
            case Key.Enter:
                if (m_checkBtn is not { ActiveSelf: true }) return false;
                m_checkBtn.Require<Button>().Click();
                return true;
            default:
                return false;
        }
    }

    private bool MoveCursor(int rows, int columns)
    {
        if (m_blocks.Count == 0) return false;
        if (m_cursorRow < 0) (m_cursorRow, m_cursorColumn) = (0, 0);
        else
        {
            m_cursorRow = Math.Clamp(m_cursorRow + rows, 0, m_gridSize - 1);
            m_cursorColumn = Math.Clamp(m_cursorColumn + columns, 0, m_gridSize - 1);
        }
        if (m_cursor is null)
        {
            m_cursor = m_kit.Node(Owner, CursorName, Vector2.Zero, new Vector2(m_blockSize, m_blockSize));
            m_cursor.Add(new Image
            {
                Shape = ImageShape.RoundedRectangle, CornerRadius = TileCorner, Color = new Rgba(0, 0, 0, 0),
                Outline = Palette.TextOnDark, OutlineWidth = CursorWidth,
            });
        }
        m_cursor.Position = Tile(m_cursorRow, m_cursorColumn).Owner.Position;
        m_cursor.BringToFront();
        return true;
    }
}
