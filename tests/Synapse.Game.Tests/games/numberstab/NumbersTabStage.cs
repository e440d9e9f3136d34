using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>
/// The "NumbersTab" screen with no window, tapped and read by element name as a player would. It
/// solves boards from the numbers the panels show (not from the generated arrangement), by taps:
/// pick a panel up, turn it, put it on its cell.
/// </summary>
internal sealed class NumbersTabStage : ScreenStage<NumbersTabStage>
{
    public static NumbersTabStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new NumbersTabStage(), "NumbersTab", new SeededRandom(seed), profile);

    public static NumbersTabStage Open(IRandomSource random, Action<SavedData>? profile = null) =>
        Boot(new NumbersTabStage(), "NumbersTab", random, profile);

    /// <summary>A player who has reached every start level.</summary>
    public static NumbersTabStage OpenAllUnlocked(int seed = 1) => Open(seed, d => d.m_numbersTabLevel = 40);

    public GameManager Manager => Controller<GameManager>();
    public PanelBoard Board => Manager.m_currentGrid ?? throw new InvalidOperationException("No board on screen.");

    public static string PanelName(int i) => "Panel" + i;
    public static string CellName(int i) => "Cell" + i;

    public SmallPanel Panel(int i) => Board.m_smallPanels[i];

    /// <summary>The numbers a panel shows, corner 0 (top-left) first.</summary>
    public int[] Shown(int panel) => [.. Panel(panel).m_texts.Select(t => int.Parse(t.Value))];

    public NumbersTabStage TapPanel(int i) => Tap(PanelName(i));
    public NumbersTabStage TapCell(int i) => Tap(CellName(i));
    public NumbersTabStage TapTray() => TapTrayEdge().Advance(PanelBoard.TrayTapDelay + 0.05);

    /// <summary>A tap on the tray's left margin, clear of any panel (a lone loose panel lies on its centre).</summary>
    public NumbersTabStage TapTrayEdge()
    {
        var tray = Get("Tray");
        Host.TapAt(tray.WorldCenter.X - tray.Size.X / 2f + NumbersTabLayout.TrayPadding / 3f, tray.WorldCenter.Y);
        return this;
    }

    /// <summary>Drags a panel by its centre onto the centre of a named element (a cell, another panel, the tray) and lets go.</summary>
    public NumbersTabStage DragPanel(int panel, string onto)
    {
        Host.Drag(PanelName(panel), onto);
        return this;
    }

    /// <summary>Drags a panel by its centre to a canvas point and lets go there.</summary>
    public NumbersTabStage DragPanelTo(int panel, System.Numerics.Vector2 point)
    {
        var from = Get(PanelName(panel)).WorldCenter;
        Runtime.PointerDown(from);
        Runtime.PointerMove(System.Numerics.Vector2.Lerp(from, point, 0.5f));
        Runtime.PointerUp(point);
        return this;
    }

    /// <summary>Lets every panel finish its glide and its turn (a solved board may be gone before).</summary>
    public NumbersTabStage Settle() =>
        WaitUntil(() => Manager.m_currentGrid is not { } board || board.m_smallPanels.All(p => !p.m_shouldMove && !p.IsTurning), 5);

    /// <summary>Picks the panel up (unless it is selected), turns it, and puts it on the cell.</summary>
    public NumbersTabStage Place(int panel, int cell, int turns = 0)
    {
        if (!Panel(panel).m_isSelected) TapPanel(panel);
        for (var k = 0; k < turns; k++) TapPanel(panel);
        TapCell(cell);
        return Settle();
    }

    /// <summary>An arrangement of the loose panels, found from the shown numbers, that makes every edge agree.</summary>
    public List<(int Panel, int Cell, int Turns)> Solution()
    {
        var board = Board;
        var size = board.m_boardSize;
        var columns = size == 4 ? 2 : 3;
        var onCell = new int[size][];
        var used = new bool[size];
        var moves = new List<(int, int, int)>();
        foreach (var view in board.m_smallPanels)
            if (view.Model.m_isFirstOnBoard)
            {
                onCell[view.Model.Cell] = Shown(view.m_index);
                used[view.m_index] = true;
            }
        if (!Fill(0)) throw new InvalidOperationException("The shown panels have no arrangement whose edges all agree.");
        return moves;

        bool Fill(int cell)
        {
            if (cell == size) return true;
            if (onCell[cell] is not null) return Fits(cell, onCell[cell]) && Fill(cell + 1);
            for (var p = 0; p < size; p++)
            {
                if (used[p]) continue;
                var shown = Shown(p);
                for (var k = 0; k < 4; k++)
                {
                    int[] turned = [shown[(4 - k) % 4], shown[(5 - k) % 4], shown[(6 - k) % 4], shown[(7 - k) % 4]];
                    if (!Fits(cell, turned)) continue;
                    used[p] = true;
                    onCell[cell] = turned;
                    moves.Add((p, cell, k));
                    if (Fill(cell + 1)) return true;
                    moves.RemoveAt(moves.Count - 1);
                    onCell[cell] = null!;
                    used[p] = false;
                }
            }
            return false;
        }

        // Against the cells before it: the left one and the one above (frozen ones further on are checked when reached).
        bool Fits(int cell, int[] c)
        {
            if (cell % columns != 0 && onCell[cell - 1] is { } left && (c[0] != left[1] || c[3] != left[2])) return false;
            if (cell >= columns && onCell[cell - columns] is { } up && (c[0] != up[3] || c[1] != up[2])) return false;
            return true;
        }
    }

    /// <summary>Solves the board by taps; it is solved after the last one.</summary>
    public NumbersTabStage SolveBoard()
    {
        var moves = Solution();
        foreach (var (panel, cell, turns) in moves.Take(moves.Count - 1)) Place(panel, cell, turns);
        // The last move solves the board: what follows is looked at from that moment on.
        var (lastPanel, lastCell, lastTurns) = moves[^1];
        if (!Panel(lastPanel).m_isSelected) TapPanel(lastPanel);
        for (var k = 0; k < lastTurns; k++) TapPanel(lastPanel);
        TapCell(lastCell);
        if (!Manager.m_isBoardSolved) throw new InvalidOperationException("The board did not take the solution.");
        return this;
    }

    public NumbersTabStage SolveAndWaitForNext() => SolveBoard().WaitForNextBoard();

    /// <summary>The loose panels, by index.</summary>
    public int[] Loose() => [.. Board.m_smallPanels.Where(p => !p.Model.m_isFirstOnBoard).Select(p => p.m_index)];
}
