using Synapse.Engine;
using Synapse.Game.Games.Kakurasu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using KakurasuController = Synapse.Game.Games.Kakurasu.Kakurasu;

namespace Synapse.Game.Tests.Games.Kakurasu;

/// <summary>
/// The "Kakurasu" screen opened in a runtime with no window, past its loading screen, read and
/// tapped by element name as a player would. A board exists only inside a run or the tutorial, so
/// the probe starts runs the way a player does (a start-level button, then the countdown) and solves
/// boards from the targets the labels show.
/// </summary>
internal sealed class KakurasuScreenProbe : ScreenStage<KakurasuScreenProbe>
{
    public static KakurasuScreenProbe Open(int seed = 1, Action<SavedData>? profile = null) =>
        Open(new SeededRandom(seed), profile);

    public static KakurasuScreenProbe Open(IRandomSource random, Action<SavedData>? profile = null) =>
        Boot(new KakurasuScreenProbe(), "Kakurasu", random, profile);

    /// <summary>
    /// The whole game opened on the main menu (no walkthrough) for a player with <paramref name="stored"/>
    /// (a returning player at the time answer when null), whose Kakurasu boards the probe can still solve
    /// once its screen is open: the way to the day's challenge.
    /// </summary>
    public static KakurasuScreenProbe AtMainMenu(int seed = 1, Action<SavedData>? profile = null, string? timeAnswer = null, IDailyAttempts? daily = null,
        IPreferenceStore? store = null, IGameServices? services = null, GameSettings? settings = null, ServicesClient? online = null)
    {
        var stored = store?.GetString(SaveManager.SaveKey) is not null ? null
            : ReturningPlayer(profile, new SavedData { m_pointsWereCalculated = true, m_playManualTutorial = false });
        return Boot(new KakurasuScreenProbe(), "MainMenu", new SeededRandom(seed), stored, DevicePlatform.Linux,
            store: store, services: services, settings: settings, timeAnswer: timeAnswer, daily: daily, online: online);
    }

    public KakurasuController Controller => Controller<KakurasuController>();
    public Grid Board => Controller.m_currentGrid ?? throw new InvalidOperationException("No board on screen.");

    public KakurasuScreenProbe TapCell(int column, int row) => Tap(Cell(column, row));

    /// <summary>Taps cells written as "c,r c,r …".</summary>
    public KakurasuScreenProbe TapCells(string cells)
    {
        foreach (var (c, r) in ParseCells(cells)) TapCell(c, r);
        return this;
    }

    /// <summary>Shades a solution found from the shown targets; the board is solved after the last tap.</summary>
    public KakurasuScreenProbe SolveBoard()
    {
        var (rows, columns) = TargetsShown();
        var cells = KakurasuSolver.Solve(rows, columns) ?? throw new InvalidOperationException("The shown targets have no solution.");
        foreach (var (c, r) in cells) TapCell(c, r);
        if (!Board.DoesPlayerWin()) throw new InvalidOperationException("The board did not take the solution.");
        return this;
    }

    /// <summary>Solves the board and waits until the next one is shown (the fader's fade-in delay and a frame).</summary>
    public KakurasuScreenProbe SolveAndWaitForNext() => SolveBoard().WaitForNextBoard();

    public bool IsShaded(int column, int row) => Get(Cell(column, row)).Require<Animator>().GetBool(ButtonClicker.SelectedFlag);

    /// <summary>The cell shows the dot of a cell marked certainly clear.</summary>
    public bool IsDotted(int column, int row) => Get(Cell(column, row)).FindChild(ButtonClicker.DotName)!.ActiveSelf;

    public KakurasuScreenProbe RightClickCell(int column, int row)
    {
        Host.SecondaryTap(Cell(column, row));
        return this;
    }

    /// <summary>What cell (column, row) shows: "#" shaded, "." dotted, "_" clear.</summary>
    public char Shown(int column, int row) => IsShaded(column, row) ? '#' : IsDotted(column, row) ? '.' : '_';

    /// <summary>Every clue text, rows then columns: what the player reads of the board.</summary>
    public string[] ClueTexts()
    {
        var n = Board.m_sizeOfGrid;
        var texts = new string[2 * n];
        for (var i = 1; i <= n; i++)
        {
            texts[i - 1] = Text("RowClue_" + i);
            texts[n + i - 1] = Text("ColumnClue_" + i);
        }
        return texts;
    }

    /// <summary>The targets as the labels show them ("current/target").</summary>
    public (int[] Rows, int[] Columns) TargetsShown()
    {
        var n = Board.m_sizeOfGrid;
        var rows = new int[n];
        var columns = new int[n];
        for (var i = 1; i <= n; i++)
        {
            rows[i - 1] = TargetOf(Text("RowClue_" + i));
            columns[i - 1] = TargetOf(Text("ColumnClue_" + i));
        }
        return (rows, columns);
    }

    public static string Cell(int column, int row) => "Cell_" + column + "_" + row;

    public static IEnumerable<(int Column, int Row)> ParseCells(string cells)
    {
        foreach (var pair in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(',');
            yield return (int.Parse(parts[0]), int.Parse(parts[1]));
        }
    }

    private static int TargetOf(string clue) => int.Parse(clue[(clue.IndexOf('/') + 1)..]);
}

/// <summary>Hands out the given floats in order, then <paramref name="after"/> for ever.</summary>
internal sealed class ScriptedRandom(IEnumerable<float> draws, float after = 0f) : IRandomSource
{
    private readonly Queue<float> m_draws = new(draws);

    public int Range(int minInclusive, int maxExclusive) => minInclusive;
    public float Range(float minInclusive, float maxInclusive) => m_draws.Count > 0 ? m_draws.Dequeue() : after;

    /// <summary>Draws that shade exactly the cells of a solution given column by column ("1010 1100 …").</summary>
    public static ScriptedRandom ForSolution(string columns, float after = 0f) =>
        new(columns.Replace(" ", "").Select(ch => ch == '1' ? 1f : 0f), after);
}

/// <summary>Finds a shading that meets the given targets, as a player would, without the hidden solution.</summary>
internal static class KakurasuSolver
{
    public static List<(int Column, int Row)>? Solve(int[] rowTargets, int[] columnTargets)
    {
        var n = rowTargets.Length;
        var columnSums = new int[n];
        var chosen = new int[n];
        return Place(0) ? Cells() : null;

        bool Place(int row)
        {
            if (row == n)
            {
                for (var c = 0; c < n; c++)
                    if (columnSums[c] != columnTargets[c]) return false;
                return true;
            }
            var rowNumber = row + 1;
            var stillToCome = 0;
            for (var r = rowNumber + 1; r <= n; r++) stillToCome += r;
            for (var mask = 0; mask < 1 << n; mask++)
            {
                var sum = 0;
                for (var c = 0; c < n; c++)
                    if ((mask & (1 << c)) != 0) sum += c + 1;
                if (sum != rowTargets[row]) continue;
                var fits = true;
                for (var c = 0; c < n && fits; c++)
                {
                    var after = columnSums[c] + ((mask & (1 << c)) != 0 ? rowNumber : 0);
                    fits = after <= columnTargets[c] && after + stillToCome >= columnTargets[c];
                }
                if (!fits) continue;
                Apply(mask, rowNumber, +1);
                chosen[row] = mask;
                if (Place(row + 1)) return true;
                Apply(mask, rowNumber, -1);
            }
            return false;
        }

        void Apply(int mask, int rowNumber, int sign)
        {
            for (var c = 0; c < n; c++)
                if ((mask & (1 << c)) != 0) columnSums[c] += sign * rowNumber;
        }

        List<(int, int)> Cells()
        {
            var cells = new List<(int, int)>();
            for (var r = 0; r < n; r++)
                for (var c = 0; c < n; c++)
                    if ((chosen[r] & (1 << c)) != 0) cells.Add((c + 1, r + 1));
            return cells;
        }
    }
}
