/*
 * Checks that GiveUntilOneAnswer leaves a Skyscrapers board with a single solution and takes
 * nothing away from the givens drawn before it. The large test builds boards the way the game's
 * levels need them, adds the givens, and lets SkyscrapersSolver count solutions from clues and
 * givens alone. A second test covers a board that needs none, and a third plays two screens from
 * the same seed side by side, with the option off and on. The helpers at the end turn a board into
 * the flat arrays that the solver takes and returns.
 */
using System.Diagnostics;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Xunit.Abstractions;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>
/// One-answer boards: givens added after the rules' draws until a board has exactly one solution,
/// counted by the tests' own solver (from the clues and the givens, as a player reads them).
/// </summary>
public class OneAnswerBoardsTests(ITestOutputHelper output)
{
    public const int BoardsPerSize = 10_000;

    /// <summary>The game levels played on each size, the fewest givens last.</summary>
    public static TheoryData<int, int, int> Sizes() => new()
    {
        { 3, 1, 8 },
        { 4, 9, 19 },
        { 5, 20, 25 },
        { 6, 26, 36 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_seeded_board_has_exactly_one_solution_the_stored_square_with_the_rules_givens_kept(int size, int firstLevel, int lastLevel)
    {
        // One source, seeded with the size, serves all the boards, so a failing board number comes
        // up again on the next run.
        var random = new SeededRandom(size);
        var added = 0;
        var clock = Stopwatch.StartNew();
        var giving = new Stopwatch();
        for (var i = 0; i < BoardsPerSize; i++)
        {
            // Cycles through the levels of this size: for 4 x 4 the levels 9 to 19 are eleven, so
            // board 10 plays level 19 and board 11 starts again at 9.
            var level = firstLevel + i % (lastLevel - firstLevel + 1);
            // The instance is dropped, but the constructor has to run first: PickSquare is static
            // and picks from what it generated.
            _ = new GridTree(size, random);
            var board = new SkyscrapersBoard(GridTree.PickSquare(random));
            var rulesGivens = board.PrintHints(SkyscrapersLevels.RewardFor(level).Hints, random);

            giving.Start();
            var given = board.GiveUntilOneAnswer();
            giving.Stop();

            // Two solutions are enough to show that a board is ambiguous, so the search stops
            // there.
            var solutions = SkyscrapersSolver.Solve(size, Clues(board, ClueSide.Top), Clues(board, ClueSide.Right),
                Clues(board, ClueSide.Bottom), Clues(board, ClueSide.Left), Givens(board), limit: 2);
            Assert.True(solutions.Count == 1, $"board {i} (level {level}) has {solutions.Count} solutions");
            Assert.Equal(Square(board), solutions[0]);
            Assert.All(rulesGivens, cell => Assert.True(board.IsHint(cell)));
            // Added givens must be new cells; one that was already given would inflate the average
            // printed below.
            Assert.Empty(given.Intersect(rulesGivens));
            added += given.Count;
        }
        output.WriteLine($"{size}x{size}: {BoardsPerSize} boards, {added / (double)BoardsPerSize:0.00} givens added a board, {clock.ElapsedMilliseconds} ms, {giving.ElapsedMilliseconds} ms of it giving");
    }

    [Fact]
    public void A_board_that_already_has_one_answer_gets_no_more_givens()
    {
        // 123 / 312 / 231 with the clues alone: the tutorial's board has one filling.
        var board = new SkyscrapersBoard(SkyscrapersTutorial.Solution);

        Assert.Empty(board.GiveUntilOneAnswer());
    }

    /// <summary>
    /// Equal seeds give equal boards only while both runs draw the same numbers, so this also shows
    /// that adding givens does not disturb the draws.
    /// </summary>
    [Fact]
    public void Off_a_run_plays_the_rules_boards_and_on_the_same_boards_with_givens_added_each_with_one_answer()
    {
        var off = SkyscrapersStage.OpenAllUnlocked(seed: 9).StartAt(6);
        var on = SkyscrapersStage.Open(new SeededRandom(9), d => d.m_skyscrapersLevel = 11, oneAnswerBoards: true).StartAt(6);

        for (var board = 0; board < 4; board++)
        {
            foreach (var side in Enum.GetValues<ClueSide>()) Assert.Equal(off.Clues(side), on.Clues(side));
            var offShown = off.Shown();
            var onShown = on.Shown();
            // Only cells shown with the option off are compared; the other run may show more.
            for (var cell = 0; cell < offShown.Length; cell++)
                if (offShown[cell] != 0) Assert.Equal(offShown[cell], onShown[cell]);
            Assert.Single(on.Solutions(limit: 2));
            // Both runs go on together, so the next pass compares boards with the same number.
            off.SolveAndWaitForNext();
            on.SolveAndWaitForNext();
        }
    }

    private static int[] Clues(SkyscrapersBoard board, ClueSide side) =>
        Enumerable.Range(0, board.m_size).Select(i => board.Clue(side, i)).ToArray();

    /// <summary>
    /// A cell that is not given becomes 0, which the solver takes as open.
    /// </summary>
    private static int[] Givens(SkyscrapersBoard board) =>
        Enumerable.Range(0, board.CellCount).Select(c => board.IsHint(c) ? board.ValueAt(c) : 0).ToArray();

    private static int[] Square(SkyscrapersBoard board) =>
        Enumerable.Range(0, board.CellCount).Select(board.SolutionAt).ToArray();
}
