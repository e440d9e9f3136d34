using Synapse.Engine;
using Synapse.Game.Games.Neighbours;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>
/// The "Neighbours" screen with no window, read and played by element name as a player would: the
/// diamonds between cells, the given digits, taps on cells and buttons. Boards are solved from what
/// the screen shows, not from the stored square, since a board may have other fillings too.
/// </summary>
internal sealed class NeighboursStage : ScreenStage<NeighboursStage>
{
    public static NeighboursStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new NeighboursStage(), "Neighbours", new SeededRandom(seed), profile);

    /// <summary>A returning player with every start level unlocked.</summary>
    public static NeighboursStage OpenAllUnlocked(int seed = 1) => Open(seed, d => d.m_neighboursLevel = 49);

    public GridManager Manager => Controller<GridManager>();
    public GridCreator Creator => Manager.m_gridCreator!;
    public NeighboursBoard Board => Creator.Board ?? throw new InvalidOperationException("No board on screen.");
    public int Size => Board.m_size;

    /// <summary>Starts a run at start level <paramref name="startLevel"/> (1 … 10).</summary>
    public NeighboursStage StartAt(int startLevel) => StartRun(startLevel - 1);

    /// <summary>Cell (row, column), both from 1.</summary>
    public Element Cell(int row, int column) => Get(GridCreator.CellName(row, column));
    public Element Face(int row, int column) => Cell(row, column).FindChild(Block.FaceName)!;

    public NeighboursStage TapCell(int row, int column) => Tap(GridCreator.CellName(row, column));

    /// <summary>A digit button, or the rubber for 0.</summary>
    public NeighboursStage Press(int digit) => Tap(digit == 0 ? GridCreator.RubberButtonName : GridCreator.NumberButtonName(digit));

    /// <summary>The screen's back button: from a run or the tutorial back to the start menu.</summary>
    public NeighboursStage Leave() => LeaveRun();

    public NeighboursStage Check() => Tap(NeighboursScreen.CheckButtonName);
    public NeighboursStage Clear() => Tap(NeighboursScreen.ClearButtonName);

    public string Digit(int row, int column) => Face(row, column).FindChild(Block.DigitName)!.Require<Text>().Value;
    /// <summary>The pencil marks shown in a cell, in order ("" for none).</summary>
    public string Marks(int row, int column) =>
        string.Concat(Enumerable.Range(1, Size).Where(d => Face(row, column).FindChild(PencilMarks.Name(d)) is { ActiveSelf: true }));
    public bool IsGiven(int row, int column) => BoardKit.IsSet(Face(row, column), CellMark.Given);
    public bool IsSelected(int row, int column) => BoardKit.IsSet(Face(row, column), CellMark.Selected);
    public bool IsMarkedWrong(int row, int column) => BoardKit.IsSet(Face(row, column), CellMark.Wrong);
    public bool HasDiamond(int row, int column, bool down) => Runtime.Find(GridCreator.DiamondName(row, column, down)) is not null;

    /// <summary>The board as shown: row by row, 0 for an empty cell.</summary>
    public int[] Shown() => Cells().Select(rc => Digit(rc.R, rc.C) is { Length: > 0 } d ? int.Parse(d) : 0).ToArray();

    public int GivenCount() => Cells().Count(rc => IsGiven(rc.R, rc.C));

    public IEnumerable<(int R, int C)> Cells() =>
        Enumerable.Range(1, Size).SelectMany(r => Enumerable.Range(1, Size).Select(c => (r, c)));

    /// <summary>Fillings the shown diamonds and given digits allow, up to <paramref name="limit"/>.</summary>
    public List<int[]> Solutions(int limit = 1)
    {
        var n = Size;
        var right = Cells().Select(rc => HasDiamond(rc.R, rc.C, down: false)).ToArray();
        var down = Cells().Select(rc => HasDiamond(rc.R, rc.C, down: true)).ToArray();
        var givens = Cells().Select(rc => IsGiven(rc.R, rc.C) ? int.Parse(Digit(rc.R, rc.C)) : 0).ToArray();
        return NeighboursSolver.Solve(n, right, down, givens, limit);
    }

    /// <summary>Enters a filling cell by cell (select, then its digit button), leaving the given cells alone.</summary>
    public NeighboursStage Enter(int[] filling)
    {
        foreach (var (r, c) in Cells())
        {
            if (IsGiven(r, c)) continue;
            if (!IsSelected(r, c)) TapCell(r, c);
            Press(filling[(r - 1) * Size + c - 1]);
        }
        return this;
    }

    /// <summary>Fills the board with a filling found from the screen; it is won with the last entry.</summary>
    public NeighboursStage SolveBoard()
    {
        var solution = Solutions().FirstOrDefault() ?? throw new InvalidOperationException("The shown board has no filling.");
        Enter(solution);
        if (!Manager.m_isBoardSolved) throw new InvalidOperationException("The board did not take the filling.");
        return this;
    }

    public NeighboursStage SolveAndWaitForNext() => SolveBoard().WaitForNextBoard();
}
