using Synapse.Engine;
using Synapse.Game.Games.Ships;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Games.Ships;

/// <summary>The "Ships" screen in a runtime with no window, played by tapping cells by name as a player would.</summary>
internal sealed class ShipsStage : ScreenStage<ShipsStage>
{
    public static ShipsStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new ShipsStage(), "Ships", new SeededRandom(seed), profile);

    /// <summary>The screen on a store of the test's own, which may hold what an earlier start left, and a run history of its own.</summary>
    public static ShipsStage Open(Synapse.Game.Platform.IPreferenceStore store, int seed = 1, Synapse.Game.Services.IRunHistory? history = null) =>
        Boot(new ShipsStage(), "Ships", new SeededRandom(seed), null, Synapse.Game.Platform.DevicePlatform.Linux, store: store, history: history);

    /// <summary>Turns auto water off on the start menu, for marks that stay exactly as tapped.</summary>
    public ShipsStage HandMarked() => Tap(AutoWaterSwitch.Name);

    public GameManager Game => Controller<GameManager>();
    public BoardCreator Creator => Game.m_boardCreator!;
    public ShipsBoard Board => Creator.Board;
    public ShipsMarking Marking => Creator.Marking;
    /// <summary>The marking drawn as text (see <see cref="ShipsOracle.Draw"/>).</summary>
    public string Drawn => ShipsOracle.Draw(Marking);

    public ShipsStage TapCell(int row, int col) => Tap(BoardCreator.CellName(row, col));

    /// <summary>Taps cells written as "row,col row,col …".</summary>
    public ShipsStage TapCells(string cells)
    {
        foreach (var tap in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tap.Split(',');
            TapCell(int.Parse(parts[0]), int.Parse(parts[1]));
        }
        return this;
    }

    public ShipsStage RightClickCell(int row, int col)
    {
        Host.SecondaryTap(BoardCreator.CellName(row, col));
        return this;
    }

    /// <summary>Taps every cell of <paramref name="marks"/> once, row by row (on an empty board: marks them as ships).</summary>
    public ShipsStage Mark(bool[,] marks)
    {
        for (var r = 0; r < marks.GetLength(0); r++)
            for (var c = 0; c < marks.GetLength(1); c++)
                if (marks[r, c]) TapCell(r, c);
        return this;
    }

    /// <summary>Marks the generated fleet; the last tap solves the board.</summary>
    public ShipsStage SolveBoard() => Mark(ShipsOracle.Solution(Board));

    public ShipsStage SolveAndWaitForNext() => SolveBoard().WaitForNextBoard();

    public int Played(string sound) => Host.Sounds.Count(s => s.Clip == sound);
}
