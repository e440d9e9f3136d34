using Synapse.Engine;
using Synapse.Game.Games.Network;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Games.Network;

/// <summary>The "Network" screen in a runtime with no window, tapped tile by tile as a player would.</summary>
internal sealed class NetworkStage : ScreenStage<NetworkStage>
{
    public static NetworkStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new NetworkStage(), "Network", new SeededRandom(seed), profile);

    public GameManager Manager => Controller<GameManager>();
    /// <summary>How often the profile was written to the store.</summary>
    public int ProfileWrites => ((MemoryPreferenceStore)Preferences).Writes;

    public NetworkBoard Board => Manager.m_board ?? throw new InvalidOperationException("No board on screen.");
    public int Size => Board.m_gridSize;

    public static string TileName(int row, int column) => "Block_" + row + "_" + column;

    public NetworkStage TapTile(int row, int column, int times = 1)
    {
        for (var i = 0; i < times; i++) Tap(TileName(row, column));
        return this;
    }

    /// <summary>A right click on the tile, with Shift held when <paramref name="shift"/>.</summary>
    public NetworkStage RightTapTile(int row, int column, bool shift = false)
    {
        Host.SecondaryTap(TileName(row, column), shift);
        return this;
    }

    /// <summary>The tiles as the rules hold them, in the notation of <see cref="BoardPicture"/>.</summary>
    public string Picture => BoardPicture.Of(Board.m_board);

    /// <summary>Taps every tile into a solving position found from the tiles as shown; the last tap solves the board.</summary>
    public NetworkStage SolveBoard()
    {
        var turns = NetworkSolver.Solve(Board.m_board) ?? throw new InvalidOperationException("The board has no solution.");
        for (var i = 0; i < Size; i++)
        for (var j = 0; j < Size; j++)
            TapTile(i, j, turns[i, j]);
        if (!Manager.m_isBoardSolved) throw new InvalidOperationException("The taps did not solve the board.");
        return this;
    }

    public NetworkStage SolveAndWaitForNext() => SolveBoard().WaitForNextBoard();

    /// <summary>Turns the tiles into a solving position in the rules only, with no tap: a board that is solved when a step begins.</summary>
    public NetworkStage TurnIntoSolvedPosition()
    {
        var turns = NetworkSolver.Solve(Board.m_board)!;
        for (var i = 0; i < Size; i++)
        for (var j = 0; j < Size; j++)
            for (var t = 0; t < turns[i, j]; t++) Board.Tile(i, j).Turn(clockwise: true);
        return this;
    }
}

/// <summary>Finds how many clockwise quarter turns each tile needs so that the board passes the check.</summary>
internal static class NetworkSolver
{
    private static int Turned(int mask, int turns)
    {
        for (var t = 0; t < turns; t++) mask = ((mask << 1) | (mask >> 3)) & 15;
        return mask;
    }

    public static int[,]? Solve(BoardCreator board)
    {
        var n = board.m_gridSize;
        var chosen = new int[n, n];
        var masks = new int[n, n];
        return Place(0) ? chosen : null;

        bool Place(int cell)
        {
            if (cell == n * n) return true;
            var (i, j) = (cell / n, cell % n);
            var original = board.Block(i, j).SideMask;
            for (var turns = 0; turns < 4; turns++)
            {
                var m = Turned(original, turns);
                bool up = (m & 1) != 0, right = (m & 2) != 0, down = (m & 4) != 0, left = (m & 8) != 0;
                if ((i == 0 && up) || (i == n - 1 && down) || (j == 0 && left) || (j == n - 1 && right)) continue;
                if (i > 0 && up != ((masks[i - 1, j] & 4) != 0)) continue;
                if (j > 0 && left != ((masks[i, j - 1] & 2) != 0)) continue;
                masks[i, j] = m;
                chosen[i, j] = turns;
                if (Place(cell + 1)) return true;
            }
            return false;
        }
    }
}
