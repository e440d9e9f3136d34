using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Profile;
using Synapse.Game.Ui;
using SkyscrapersController = Synapse.Game.Games.Skyscrapers.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>
/// The "Skyscrapers" screen with no window, read and played by element name as a player would: the
/// clue labels, the given digits, taps on cells and number buttons. Boards are solved from what the
/// labels show, not from the stored square, since many boards have other solutions too.
/// </summary>
internal sealed class SkyscrapersStage : ScreenStage<SkyscrapersStage>
{
    public static SkyscrapersStage Open(int seed = 1, Action<SavedData>? profile = null) => Open(new SeededRandom(seed), profile);

    public static SkyscrapersStage Open(IRandomSource random, Action<SavedData>? profile = null, bool oneAnswerBoards = false) =>
        Boot(new SkyscrapersStage(), "Skyscrapers", random, profile, (_, platform) => platform.Settings.OneAnswerBoards = oneAnswerBoards);

    /// <summary>A returning player with every start level unlocked.</summary>
    public static SkyscrapersStage OpenAllUnlocked(int seed = 1) => Open(seed, d => d.m_skyscrapersLevel = 11);

    public SkyscrapersController Controller => Controller<SkyscrapersController>();
    public SkyscrapersGrid Grid => Controller.m_currentGrid ?? throw new InvalidOperationException("No board on screen.");
    public int Size => Grid.m_size;

    /// <summary>Starts a run at start level <paramref name="startLevel"/> (1 … 11).</summary>
    public SkyscrapersStage StartAt(int startLevel) => StartRun(startLevel - 1);

    public Element Cell(int row, int column) => Get(SkyscrapersScreen.CellName(row, column));

    public SkyscrapersStage TapCell(int row, int column) => Tap(SkyscrapersScreen.CellName(row, column));

    public SkyscrapersStage PressNumber(int digit) => Tap(digit == 0 ? SkyscrapersScreen.EraserButtonName : SkyscrapersScreen.NumberButtonName(digit));

    public SkyscrapersStage Check() => Tap(SkyscrapersScreen.CheckButtonName);

    /// <summary>What cell (row, column), both from 1, shows: its digit or "".</summary>
    public string Digit(int row, int column) => Cell(row, column).FindChild(SkyscrapersField.DigitName)!.Require<Text>().Value;

    /// <summary>The pencil marks cell (row, column) shows, as digits in order ("13"), "" for none.</summary>
    public string Marks(int row, int column) =>
        string.Concat(Enumerable.Range(1, Size).Where(d => Cell(row, column).FindChild(SkyscrapersField.MarkName(d))!.ActiveSelf));

    public bool IsGiven(int row, int column) => BoardKit.IsSet(Cell(row, column), CellMark.Given);
    public bool IsSelected(int row, int column) => BoardKit.IsSet(Cell(row, column), CellMark.Selected);
    public bool IsMarkedWrong(int row, int column) => BoardKit.IsSet(Cell(row, column), CellMark.Wrong);

    public string ClueText(ClueSide side, int index) => Text(SkyscrapersScreen.ClueName(side, index));

    /// <summary>A clue shows it is met by its check (and its colour).</summary>
    public bool IsClueMet(ClueSide side, int index) =>
        Get(SkyscrapersScreen.ClueName(side, index)).FindChild(SkyscrapersGrid.MetMarkName)!.ActiveSelf;

    /// <summary>The clues of one side as the labels show them, index 1 first.</summary>
    public int[] Clues(ClueSide side) => Enumerable.Range(1, Size).Select(i => int.Parse(ClueText(side, i))).ToArray();

    /// <summary>The board as shown: rows of digits, 0 for an empty cell.</summary>
    public int[] Shown() =>
        Enumerable.Range(1, Size).SelectMany(r => Enumerable.Range(1, Size).Select(c => Digit(r, c) is { Length: > 0 } d ? int.Parse(d) : 0)).ToArray();

    public int GivenCount() =>
        Enumerable.Range(1, Size).Sum(r => Enumerable.Range(1, Size).Count(c => IsGiven(r, c)));

    /// <summary>Fillings that meet the shown clues and the given digits, up to <paramref name="limit"/> of them.</summary>
    public List<int[]> Solutions(int limit = 1)
    {
        var givens = Enumerable.Range(1, Size)
            .SelectMany(r => Enumerable.Range(1, Size).Select(c => IsGiven(r, c) ? int.Parse(Digit(r, c)) : 0)).ToArray();
        return SkyscrapersSolver.Solve(Size, Clues(ClueSide.Top), Clues(ClueSide.Right), Clues(ClueSide.Bottom), Clues(ClueSide.Left), givens, limit);
    }

    /// <summary>Enters a filling cell by cell (select, then its number button), leaving the given cells alone.</summary>
    public SkyscrapersStage Enter(int[] filling)
    {
        for (var k = 0; k < filling.Length; k++)
        {
            var (r, c) = (k / Size + 1, k % Size + 1);
            if (IsGiven(r, c)) continue;
            if (!IsSelected(r, c)) TapCell(r, c);
            PressNumber(filling[k]);
        }
        return this;
    }

    /// <summary>Fills the board with a solution found from the labels; it is won after the last entry.</summary>
    public SkyscrapersStage SolveBoard()
    {
        var solution = Solutions().FirstOrDefault() ?? throw new InvalidOperationException("The shown clues have no solution.");
        Enter(solution);
        if (!Controller.m_isBoardSolved) throw new InvalidOperationException("The board did not take the solution.");
        return this;
    }

    /// <summary>Solves the board, waits for the next one and for "CORRECT!" to go, as a player who reads it would.</summary>
    public SkyscrapersStage SolveAndWaitForNext() =>
        SolveBoard().WaitForNextBoard().WaitUntil(() => Count("CorrectBoardPopup") == 0, 3);
}

/// <summary>Finds fillings of a Skyscrapers board from its clues and given digits, as a player would, row by row.</summary>
internal static class SkyscrapersSolver
{
    public static List<int[]> Solve(int n, int[] top, int[] right, int[] bottom, int[] left, int[] givens, int limit)
    {
        var all = Permutations(n);
        // Each row's candidates: the orderings that show its left and right clues and keep its givens.
        var candidates = Enumerable.Range(0, n).Select(r => all.Where(row =>
            Seen(row, false) == left[r] && Seen(row, true) == right[r] &&
            Enumerable.Range(0, n).All(c => givens[r * n + c] == 0 || givens[r * n + c] == row[c])).ToArray()).ToArray();
        var found = new List<int[]>();
        var grid = new int[n * n];
        var columnsUsed = new int[n];
        Place(0);
        return found;

        void Place(int r)
        {
            if (found.Count >= limit) return;
            if (r == n)
            {
                for (var c = 0; c < n; c++)
                    if (SeenAlong(grid, (n - 1) * n + c, -n, n) != bottom[c]) return;
                found.Add((int[])grid.Clone());
                return;
            }
            foreach (var row in candidates[r])
            {
                var fits = true;
                for (var c = 0; c < n && fits; c++)
                    fits = (columnsUsed[c] & (1 << row[c])) == 0;
                if (!fits) continue;
                for (var c = 0; c < n; c++)
                {
                    grid[r * n + c] = row[c];
                    columnsUsed[c] |= 1 << row[c];
                }
                if (TopStillPossible(r)) Place(r + 1);
                for (var c = 0; c < n; c++) columnsUsed[c] &= ~(1 << row[c]);
            }
        }

        // Seen from the top, a column can only gain towers as rows are added, one per row at most,
        // and once its tallest tower stands the count is final.
        bool TopStillPossible(int lastRow)
        {
            for (var c = 0; c < n; c++)
            {
                var seen = SeenAlong(grid, c, n, lastRow + 1);
                var hasTallest = false;
                for (var r = 0; r <= lastRow; r++) hasTallest |= grid[r * n + c] == n;
                if (seen > top[c] || (hasTallest && seen != top[c]) || seen + (n - 1 - lastRow) < top[c]) return false;
            }
            return true;
        }
    }

    private static int Seen(int[] row, bool fromRight)
    {
        var count = 0;
        var max = 0;
        for (var k = 0; k < row.Length; k++)
        {
            var h = row[fromRight ? row.Length - 1 - k : k];
            if (h <= max) continue;
            count++;
            max = h;
        }
        return count;
    }

    private static int SeenAlong(int[] grid, int start, int step, int count)
    {
        var seen = 0;
        var max = 0;
        for (var k = 0; k < count; k++)
        {
            var h = grid[start + k * step];
            if (h <= max) continue;
            seen++;
            max = h;
        }
        return seen;
    }

    private static List<int[]> Permutations(int n)
    {
        var all = new List<int[]>();
        Build(new List<int>(), new bool[n + 1]);
        return all;

        void Build(List<int> prefix, bool[] used)
        {
            if (prefix.Count == n)
            {
                all.Add(prefix.ToArray());
                return;
            }
            for (var d = 1; d <= n; d++)
            {
                if (used[d]) continue;
                used[d] = true;
                prefix.Add(d);
                Build(prefix, used);
                prefix.RemoveAt(prefix.Count - 1);
                used[d] = false;
            }
        }
    }
}
